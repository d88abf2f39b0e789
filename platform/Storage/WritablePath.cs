namespace Platform.Storage;

/// <summary>
/// Checks, before a run, that a directory or a file can be written, and says in one line why not.
/// A directory that does not exist yet is created; nothing that exists is changed.
/// </summary>
public static class WritablePath
{
    private static int probes;

    /// <summary>Null when <paramref name="directory"/> exists (or was created) and takes new files; else the problem.</summary>
    /// <param name="label">How the user named the directory, such as "--data-dir".</param>
    public static string? DirectoryProblem(string directory, string label)
    {
        var full = Path.GetFullPath(directory);
        if (File.Exists(full))
            return $"{label} '{directory}' is a file, not a directory";
        if (!Directory.Exists(full))
        {
            if (FileAbove(full) is { } file)
                return $"{label} '{directory}' cannot be created: '{file}' is a file";
            try
            {
                Directory.CreateDirectory(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return $"{label} '{directory}' cannot be created: {e.Message}";
            }
        }
        // Permissions alone do not tell (an administrator writes anywhere, a read-only mount refuses
        // everyone), so a file is really made and removed.
        var probe = Path.Combine(full, $".write-check-{Environment.ProcessId}-{Interlocked.Increment(ref probes)}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{label} '{directory}' is not writable: {e.Message}";
        }
    }

    /// <summary>Null when <paramref name="file"/> can be written (its directory is created if needed); else the problem.</summary>
    public static string? FileProblem(string file, string label)
    {
        var full = Path.GetFullPath(file);
        if (Directory.Exists(full))
            return $"{label} '{file}' is a directory";
        var directory = Path.GetDirectoryName(full);
        return directory is not null && DirectoryProblem(directory, "its folder") is { } problem
            ? $"{label} '{file}' cannot be written: {problem}"
            : null;
    }

    private static string? FileAbove(string path)
    {
        for (var p = Path.GetDirectoryName(path); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p))
                return p;
            if (Directory.Exists(p))
                return null;
        }
        return null;
    }
}
