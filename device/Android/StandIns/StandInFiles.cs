using System.Text;
using Platform.Storage;

namespace Device.Android.StandIns;

/// <summary>The files the native libraries keep in the app's persistent data directory, written so that a crash leaves the old file or the new one.</summary>
internal static class StandInFiles
{
    /// <summary>Earlier builds wrote each file through this one fixed temporary name beside it.</summary>
    private const string FixedTemporarySuffix = ".tmp";

    public static string Folder(AndroidDevice device, string name) => Folder(device.Engine.Paths.PersistentDataPath, name);

    /// <summary>The folder <paramref name="name"/> of <paramref name="persistentDataPath"/>, made if missing, without what interrupted writes of an earlier build left in it.</summary>
    public static string Folder(string persistentDataPath, string name)
    {
        var folder = Path.Combine(persistentDataPath, name);
        Directory.CreateDirectory(folder);
        foreach (var leftover in Directory.EnumerateFiles(folder, "*" + FixedTemporarySuffix, SearchOption.AllDirectories))
        {
            if (!AtomicFile.IsTemporaryName(Path.GetFileName(leftover)))
                TryDelete(leftover);
        }
        return folder;
    }

    public static void WriteAtomically(string path, string text) => AtomicFile.Write(path, new UTF8Encoding(false).GetBytes(text));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The file's text, or null when it is missing or cannot be read.</summary>
    public static string? TryRead(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
