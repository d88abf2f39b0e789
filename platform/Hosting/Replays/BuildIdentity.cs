using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Hosting.Replays;

/// <summary>
/// Which build of the game is running: a digest of the module version of every managed assembly
/// in the application's folder (a compiler gives the same source the same version), or of the
/// executable itself when the program is one native file. Two builds that could play a frame
/// differently get different identities.
/// </summary>
public static class BuildIdentity
{
    private static readonly Lazy<string> current = new(Compute);

    public static string Current => current.Value;

    private static string Compute()
    {
        var versions = new List<string>();
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll").Order(StringComparer.Ordinal))
            if (ModuleVersion(file) is { } version)
                versions.Add($"{Path.GetFileName(file)}:{version}");
        byte[] digest;
        if (versions.Count > 0)
            digest = SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('\n', versions)));
        else
        {
            using var executable = File.OpenRead(Environment.ProcessPath ?? throw new InvalidOperationException("The program's file is unknown."));
            digest = SHA256.HashData(executable);
        }
        return Convert.ToHexStringLower(digest)[..16];
    }

    private static Guid? ModuleVersion(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata)
                return null;
            var metadata = pe.GetMetadataReader();
            return metadata.GetGuid(metadata.GetModuleDefinition().Mvid);
        }
        catch (Exception e) when (e is BadImageFormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return null;
        }
    }
}
