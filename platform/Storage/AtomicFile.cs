using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace Platform.Storage;

/// <summary>
/// Files replaced in one step: the new contents go to a temporary file beside the target
/// ("name.1a2b3c4d.tmp"), are flushed to disk, then moved over it, so a crash leaves the old file
/// or the new one. What a killed process left behind goes at the next write of the same file and
/// at the next start (<see cref="RemoveInterruptedWrites"/>); temporaries this process is still
/// writing are never touched.
/// </summary>
/// <remarks>Thread-safe; temporaries in flight are known process-wide, as the files themselves are.</remarks>
public static partial class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    private static readonly ConcurrentDictionary<string, byte> InFlight = new(OperatingSystem.IsLinux() ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase);

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; failures are passed on and leave the old file as it was.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = BeginTemporary(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            EndTemporary(temporary);
        }
    }

    /// <summary>As <see cref="Write"/>, writing without holding a thread.</summary>
    public static async Task WriteAsync(string path, ReadOnlyMemory<byte> bytes, int bufferSize = 4096)
    {
        var temporary = BeginTemporary(path);
        try
        {
            await using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize, useAsync: true))
            {
                await stream.WriteAsync(bytes).ConfigureAwait(false);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            EndTemporary(temporary);
        }
    }

    /// <summary>
    /// Makes the parent folder, removes what interrupted writes of <paramref name="path"/> left, and
    /// names a fresh temporary for it, known as in flight until <see cref="EndTemporary"/>.
    /// </summary>
    public static string BeginTemporary(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        RemoveLeftoversOf(full);
        string temporary;
        do
            temporary = $"{full}.{Guid.NewGuid().ToString("N")[..8]}{TemporarySuffix}";
        while (!InFlight.TryAdd(temporary, 0));
        return temporary;
    }

    /// <summary>Deletes the temporary if it is still there (the write failed) and forgets it.</summary>
    public static void EndTemporary(string temporary)
    {
        TryDelete(temporary);
        InFlight.TryRemove(temporary, out _);
    }

    /// <summary>Whether <paramref name="fileName"/> is the name of an atomic write's temporary.</summary>
    public static bool IsTemporaryName(string fileName) => TemporaryName().IsMatch(fileName);

    /// <summary>Deletes the temporaries of earlier writes of <paramref name="path"/> that no write of this process is using.</summary>
    public static void RemoveLeftoversOf(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        if (!Directory.Exists(folder))
            return;
        foreach (var candidate in Enumerate(folder, name + ".*" + TemporarySuffix, recurse: false))
        {
            if (IsTemporaryName(Path.GetFileName(candidate)) && Path.GetFileName(candidate).Length == name.Length + 13)
                TryRemoveLeftover(candidate);
        }
    }

    /// <summary>Deletes every temporary of an interrupted write under <paramref name="root"/> that no write of this process is using.</summary>
    public static void RemoveInterruptedWrites(string root)
    {
        if (!Directory.Exists(root))
            return;
        foreach (var candidate in Enumerate(root, "*" + TemporarySuffix, recurse: true))
        {
            if (IsTemporaryName(Path.GetFileName(candidate)))
                TryRemoveLeftover(candidate);
        }
    }

    private static List<string> Enumerate(string folder, string pattern, bool recurse)
    {
        try
        {
            return Directory.EnumerateFiles(folder, pattern, new EnumerationOptions { RecurseSubdirectories = recurse, IgnoreInaccessible = true }).ToList();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static void TryRemoveLeftover(string candidate)
    {
        if (!InFlight.ContainsKey(Path.GetFullPath(candidate)))
            TryDelete(candidate);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless; the next write or start removes it.
        }
    }

    [GeneratedRegex(@"\.[0-9a-f]{8}\.tmp$")]
    private static partial Regex TemporaryName();
}
