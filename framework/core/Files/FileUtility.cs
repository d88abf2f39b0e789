using System.Text;
using Ambrel.Utility;

namespace Ambrel.Files;

/// <summary>
/// Files named by a path relative to one of the <see cref="TargetDirectory"/> bases. Writes are
/// atomic (a temporary file in the same folder, flushed, then moved over the target), so a crash
/// never leaves a half-written file. The packed files are never changed.
/// </summary>
/// <remarks>Safe on worker threads: the bases come from the paths cached at load.</remarks>
public static class FileUtility
{
    public const string FileProtocol = "file://";
    public const string DirectorySeparatorString = "/";

    private const string WriteRefused = "You can't write to Streaming assets in runtime!";
    private const string ChangeRefused = "You can't modify Streaming Assets in runtime!";
    private const int AsyncBufferSize = 4096;

    public static string GetGlobalPathToFile(string relativePath, TargetDirectory targetDirectory) => targetDirectory switch
    {
        TargetDirectory.Global => relativePath,
        TargetDirectory.DataPath => Path.Combine(Application.DataPath, relativePath),
        TargetDirectory.PersistentDataPath => Path.Combine(Application.PersistentDataPath, relativePath),
        TargetDirectory.Cache => Path.Combine(Application.TemporaryCachePath, relativePath),
        TargetDirectory.StreamingAssets => Path.Combine(Application.StreamingAssetsPath, relativePath),
        _ => throw new ArgumentOutOfRangeException(nameof(targetDirectory)),
    };

    public static bool FileExists(string relativePath, TargetDirectory targetDirectory) =>
        File.Exists(GetGlobalPathToFile(relativePath, targetDirectory));

    public static bool DirectoryExists(string relativePath, TargetDirectory targetDirectory) =>
        Directory.Exists(GetGlobalPathToFile(relativePath, targetDirectory));

    /// <summary>The file's text, or null when it does not exist.</summary>
    public static string? ReadTextFile(string relativePath, TargetDirectory targetDirectory)
    {
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>The file's bytes, or null when it does not exist.</summary>
    public static byte[]? ReadBinaryFile(string relativePath, TargetDirectory targetDirectory)
    {
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public static void WriteTextFile(string relativePath, string text, TargetDirectory targetDirectory) =>
        WriteBinaryFile(relativePath, Encoding.UTF8.GetBytes(text), targetDirectory);

    public static void WriteBinaryFile(string relativePath, byte[] bytes, TargetDirectory targetDirectory)
    {
        if (RefuseWrite(targetDirectory))
            return;
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        try
        {
            WriteAtomically(path, bytes);
        }
        catch (UnauthorizedAccessException exception)
        {
            FrameworkLog.Error($"Unauthorized access exception while writing file {path}.\n{exception}");
        }
    }

    public static Task WriteTextFileAsync(string relativePath, string text, TargetDirectory targetDirectory, Action? callback = null) =>
        WriteBinaryFileAsync(relativePath, Encoding.UTF8.GetBytes(text), targetDirectory, callback);

    /// <remarks><paramref name="callback"/> runs on the thread that finishes the write.</remarks>
    public static async Task WriteBinaryFileAsync(string relativePath, byte[] bytes, TargetDirectory targetDirectory, Action? callback = null)
    {
        if (RefuseWrite(targetDirectory))
            return;
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        try
        {
            await WriteAtomicallyAsync(path, bytes).ConfigureAwait(false);
        }
        catch (UnauthorizedAccessException exception)
        {
            FrameworkLog.Error($"Unauthorized access exception while writing file {path}.\n{exception}");
        }
        callback?.Invoke();
    }

    public static void DeleteFile(string relativePath, TargetDirectory targetDirectory)
    {
        if (RefuseChange(targetDirectory))
            return;
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (File.Exists(path))
            File.Delete(path);
    }

    public static void MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory)
    {
        if (RefuseChange(targetDirectory))
            return;
        var from = GetGlobalPathToFile(oldRelativePath, targetDirectory);
        var to = GetGlobalPathToFile(newRelativePath, targetDirectory);
        if (File.Exists(to))
        {
            FrameworkLog.Error("Cannot move file to the occupied path.");
            return;
        }
        CreateParent(to);
        File.Move(from, to);
    }

    public static void CreateDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (RefuseChange(targetDirectory))
            return;
        Directory.CreateDirectory(GetGlobalPathToFile(relativePath, targetDirectory));
    }

    public static void DeleteDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (RefuseChange(targetDirectory))
            return;
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
    }

    public static string CombinePath(params string[] parts) => string.Join(DirectorySeparatorString, parts);

    public static string FixPathFileProtocol(string path) => path.Contains("://", StringComparison.Ordinal) ? path : FileProtocol + path;

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> in one step; failures are passed on and leave the old file as it was.</summary>
    internal static void WriteAtomically(string path, byte[] bytes)
    {
        var temporary = WriteTemporary(path, bytes);
        try
        {
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            TryDelete(temporary);
        }
    }

    /// <summary>Writes and flushes the bytes to a new temporary file beside <paramref name="path"/>; the caller moves it into place.</summary>
    internal static string WriteTemporary(string path, byte[] bytes)
    {
        CreateParent(path);
        var temporary = TemporaryPathFor(path);
        try
        {
            using var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        return temporary;
    }

    private static async Task WriteAtomicallyAsync(string path, byte[] bytes)
    {
        CreateParent(path);
        var temporary = TemporaryPathFor(path);
        try
        {
            await using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, AsyncBufferSize, useAsync: true))
            {
                await stream.WriteAsync(bytes).ConfigureAwait(false);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            TryDelete(temporary);
        }
    }

    internal static string TemporaryPathFor(string path) => path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";

    internal static void CreateParent(string path)
    {
        var parent = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(parent))
            Directory.CreateDirectory(parent);
    }

    internal static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (IOException)
        {
            // A leftover temporary file is harmless; the target was never touched.
        }
    }

    private static bool RefuseWrite(TargetDirectory targetDirectory)
    {
        if (targetDirectory != TargetDirectory.StreamingAssets)
            return false;
        FrameworkLog.Error(WriteRefused);
        return true;
    }

    private static bool RefuseChange(TargetDirectory targetDirectory)
    {
        if (targetDirectory != TargetDirectory.StreamingAssets)
            return false;
        FrameworkLog.Error(ChangeRefused);
        return true;
    }
}
