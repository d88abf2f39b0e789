using System.Text;
using Ambrel.Utility;
using Platform.Storage;

namespace Ambrel.Files;

/// <summary>
/// Files named by a path relative to one of the <see cref="TargetDirectory"/> bases. Writes are
/// atomic (a temporary file in the same folder, flushed, then moved over the target), so a crash
/// never leaves a half-written file. The packed files are never changed.
/// </summary>
/// <remarks>
/// <para>Safe on worker threads: the bases come from the paths the current context cached.</para>
/// <para>
/// A relative path must stay inside its base: one that is rooted, names a drive, holds a NUL or
/// climbs out with "..", is refused with an <see cref="ArgumentException"/> by every operation.
/// The packed-files folder is read-only however it is reached: through its own base, through the
/// data path it lies in, or by an absolute path.
/// </para>
/// </remarks>
public static class FileUtility
{
    public const string FileProtocol = "file://";
    public const string DirectorySeparatorString = "/";

    internal const string PathLeavesBase = "The relative path must stay inside its base directory.";

    private const string WriteRefused = "You can't write to Streaming assets in runtime!";
    private const string ChangeRefused = "You can't modify Streaming Assets in runtime!";
    private const int AsyncBufferSize = 4096;

    private static readonly StringComparison PathComparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    public static string GetGlobalPathToFile(string relativePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (targetDirectory == TargetDirectory.Global)
        {
            if (relativePath.Contains('\0'))
                throw new ArgumentException(PathLeavesBase, nameof(relativePath));
            return relativePath;
        }
        var paths = FrameworkContext.Required.Paths;
        var basePath = targetDirectory switch
        {
            TargetDirectory.DataPath => paths.DataPath,
            TargetDirectory.PersistentDataPath => paths.PersistentDataPath,
            TargetDirectory.Cache => paths.TemporaryCachePath,
            TargetDirectory.StreamingAssets => paths.StreamingAssetsPath,
            _ => throw new ArgumentOutOfRangeException(nameof(targetDirectory)),
        };
        if (!StaysInside(relativePath))
            throw new ArgumentException(PathLeavesBase, nameof(relativePath));
        return Path.Combine(basePath, relativePath);
    }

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
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (Refuse(path, WriteRefused))
            return;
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

    public static Task WriteTextFileAsync(string relativePath, string text, TargetDirectory targetDirectory, Action<Exception?> callback) =>
        WriteBinaryFileAsync(relativePath, Encoding.UTF8.GetBytes(text), targetDirectory, callback);

    /// <remarks>
    /// <paramref name="callback"/> runs on the thread that finishes the write, also when the write
    /// fails; a failure is logged. A path that leaves its base is refused before anything starts.
    /// </remarks>
    public static Task WriteBinaryFileAsync(string relativePath, byte[] bytes, TargetDirectory targetDirectory, Action? callback = null) =>
        WriteBinaryFileAsync(relativePath, bytes, targetDirectory, _ => callback?.Invoke());

    /// <remarks>
    /// <paramref name="callback"/> runs on the thread that finishes the write, with the error that
    /// stopped it (logged as well) or null; the returned task itself never fails.
    /// </remarks>
    public static Task WriteBinaryFileAsync(string relativePath, byte[] bytes, TargetDirectory targetDirectory, Action<Exception?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (Refuse(path, WriteRefused))
        {
            callback(new UnauthorizedAccessException(WriteRefused));
            return Task.CompletedTask;
        }
        return WriteAsync(path, bytes, callback);
    }

    public static void DeleteFile(string relativePath, TargetDirectory targetDirectory)
    {
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (Refuse(path, ChangeRefused))
            return;
        if (File.Exists(path))
            File.Delete(path);
    }

    public static void MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory)
    {
        var from = GetGlobalPathToFile(oldRelativePath, targetDirectory);
        var to = GetGlobalPathToFile(newRelativePath, targetDirectory);
        if (Refuse(from, ChangeRefused) || Refuse(to, ChangeRefused))
            return;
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
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (Refuse(path, ChangeRefused))
            return;
        Directory.CreateDirectory(path);
    }

    public static void DeleteDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (Refuse(path, ChangeRefused))
            return;
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
    }

    public static string CombinePath(params string[] parts) => string.Join(DirectorySeparatorString, parts);

    public static string FixPathFileProtocol(string path) => path.Contains("://", StringComparison.Ordinal) ? path : FileProtocol + path;

    /// <summary>
    /// Removes the temporary files of atomic writes and downloads that a killed run left behind,
    /// in the persistent data and cache folders; the program-load hook runs it before anything writes.
    /// </summary>
    public static void RemoveInterruptedWrites()
    {
        var paths = FrameworkContext.Required.Paths;
        foreach (var root in new[] { paths.PersistentDataPath, paths.TemporaryCachePath }.Distinct(StringComparer.Ordinal))
            AtomicFile.RemoveInterruptedWrites(root);
    }

    /// <summary>Whether <paramref name="fullPath"/> lies in the packed-files folder (or is that folder).</summary>
    internal static bool IsInPackedFiles(string fullPath)
    {
        var packed = Path.TrimEndingDirectorySeparator(Path.GetFullPath(FrameworkContext.Required.Paths.StreamingAssetsPath));
        var path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(fullPath));
        return path.Equals(packed, PathComparison) ||
            (path.StartsWith(packed, PathComparison) && path.Length > packed.Length && path[packed.Length] is '/' or '\\');
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> in one step; failures are passed on and leave the old file as it was.</summary>
    internal static void WriteAtomically(string path, byte[] bytes) => AtomicFile.Write(path, bytes);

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
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless; the next start removes it.
        }
    }

    /// <summary>Whether a relative path names something inside its base: not rooted, no drive, no NUL, no ".." that climbs above it.</summary>
    internal static bool StaysInside(string relativePath)
    {
        if (relativePath.Contains('\0') || Path.IsPathRooted(relativePath) || relativePath.StartsWith('\\'))
            return false;
        if (relativePath.Length >= 2 && relativePath[1] == ':' && char.IsAsciiLetter(relativePath[0]))
            return false;
        // ".." may step back inside the path, never above its start.
        var depth = 0;
        foreach (var segment in relativePath.Split('/', '\\'))
        {
            if (segment == "..")
                depth--;
            else if (segment is not ("" or "."))
                depth++;
            if (depth < 0)
                return false;
        }
        return true;
    }

    private static async Task WriteAsync(string path, byte[] bytes, Action<Exception?> callback)
    {
        Exception? error = null;
        try
        {
            await WriteAtomicallyAsync(path, bytes).ConfigureAwait(false);
        }
        catch (UnauthorizedAccessException exception)
        {
            FrameworkLog.Error($"Unauthorized access exception while writing file {path}.\n{exception}");
            error = exception;
        }
        catch (Exception exception)
        {
            // A directory in the file's place, a full disk, a vanished folder: the caller hears of it.
            FrameworkLog.Error($"Exception while writing file {path}.\n{exception}");
            error = exception;
        }
        callback(error);
    }

    private static Task WriteAtomicallyAsync(string path, byte[] bytes) => AtomicFile.WriteAsync(path, bytes, AsyncBufferSize);

    private static bool Refuse(string path, string message)
    {
        if (!IsInPackedFiles(path))
            return false;
        FrameworkLog.Error(message);
        return true;
    }

}
