using Ambrel.Files;

namespace Ambrel.Assets;

/// <summary>
/// The on-disk asset cache: data files with a meta file beside each, under the persistent data
/// directory. Nothing is held in memory. The meta file is the entry's commit record: it is written
/// last and atomically, after the data file is complete and in place, and removed first, so an entry
/// whose meta file reads as sound always names a complete file of the recorded version.
/// </summary>
public static class Cache
{
    public const string MetaExtension = ".meta";
    public const TargetDirectory CacheTargetDirectory = TargetDirectory.PersistentDataPath;

    /// <summary>Leftovers of atomic writes that a crash interrupted end like this.</summary>
    private const string InterruptedWriteSuffix = ".tmp";

    public static bool ContainsFile(string relativePath, TargetDirectory targetDirectory = CacheTargetDirectory) =>
        FileUtility.FileExists(relativePath, targetDirectory) && FileUtility.FileExists(relativePath + MetaExtension, targetDirectory);

    /// <exception cref="FileNotFoundException">The file or its meta file is missing.</exception>
    /// <exception cref="InvalidDataException">The meta file is not a sound record.</exception>
    public static uint GetFileVersion(string relativePath, TargetDirectory targetDirectory = CacheTargetDirectory)
    {
        if (!ContainsFile(relativePath, targetDirectory))
            throw new FileNotFoundException($"File \"{relativePath}\" could not be found in cache.", relativePath);
        if (!TryReadFileMeta(relativePath + MetaExtension, targetDirectory, out var metadata, out var error))
            throw new InvalidDataException(error);
        return metadata!.fileVersion;
    }

    /// <summary>Whether the file is cached in <paramref name="requiredVersion"/> or higher; a higher one is warned about.</summary>
    public static bool IsCachedVersionUpToDate(string relativePath, uint requiredVersion)
    {
        if (!ContainsFile(relativePath))
            return false;
        var metadata = LoadFileMeta(relativePath + MetaExtension, CacheTargetDirectory);
        if (metadata is null)
            return false;
        if (metadata.fileVersion > requiredVersion)
            Log.WarningFormat("Cached resource '{0}' version is higher than required. It can cause unexpected error in future updates.", relativePath);
        return metadata.fileVersion >= requiredVersion;
    }

    /// <summary>The URL's cached temporary file, or null when it has no sound meta file or no data file.</summary>
    public static string? GetCachedFilePathForUrl(string remoteUrl, uint version, out bool isUpToDate)
    {
        isUpToDate = false;
        var path = AssetsUtility.GetTemporaryCachePathForUrl(remoteUrl, out var metadata);
        if (metadata is null || !FileUtility.FileExists(path, CacheTargetDirectory))
            return null;
        if (metadata.fileVersion < version)
            return path;
        if (metadata.fileVersion > version)
            Log.WarningFormat("Cached resource for URL '{0}' version is higher than required. It can cause unexpected error in future updates.", remoteUrl);
        isUpToDate = true;
        return path;
    }

    /// <exception cref="InvalidOperationException">The file itself does not exist.</exception>
    public static void CreateFileMeta(string relativePath, uint version, string? mimeType, string? fileExtension, TargetDirectory targetDirectory = CacheTargetDirectory)
    {
        if (!FileUtility.FileExists(relativePath, targetDirectory))
            throw new InvalidOperationException($"Meta file cannot be created for non existing file: \"{relativePath}\".");
        SaveFileMeta(new AssetMetadata(version, mimeType, fileExtension), relativePath + MetaExtension, targetDirectory);
    }

    /// <remarks>The write replaces the meta file in one step; it is never seen half-written.</remarks>
    public static void SaveFileMeta(AssetMetadata metadata, string fileMetaPath, TargetDirectory targetDirectory = CacheTargetDirectory) =>
        FileUtility.WriteTextFile(fileMetaPath, metadata.ToJson(), targetDirectory);

    /// <summary>The meta file's record; null when the file is missing, empty or not a sound record (then the reason is logged as a warning).</summary>
    public static AssetMetadata? LoadFileMeta(string fileMetaPath, TargetDirectory targetDirectory = CacheTargetDirectory)
    {
        if (TryReadFileMeta(fileMetaPath, targetDirectory, out var metadata, out var error))
            return metadata;
        if (error.Length > 0)
            Log.Warning(error);
        return null;
    }

    /// <summary>Reads a meta file; false when it is missing or empty (with no error) or unsound (with the reason).</summary>
    public static bool TryReadFileMeta(string fileMetaPath, TargetDirectory targetDirectory, out AssetMetadata? metadata, out string error)
    {
        metadata = null;
        error = "";
        string? text;
        try
        {
            text = FileUtility.ReadTextFile(fileMetaPath, targetDirectory);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            error = $"Meta file \"{fileMetaPath}\" cannot be read: {exception.Message}";
            return false;
        }
        if (string.IsNullOrWhiteSpace(text))
            return false;
        if (!AssetMetadata.TryParse(text, out var parsed, out var reason))
        {
            error = $"Meta file \"{fileMetaPath}\" is ignored: {reason}.";
            return false;
        }
        metadata = parsed;
        return true;
    }

    /// <summary>
    /// Deletes the file with its meta file (the one named after the path, or for a temporary file
    /// with an extension the one named without it), meta file first, and optionally the parent
    /// folders that are left empty.
    /// </summary>
    public static void DeleteFile(string relativePath, bool deleteEmptyParentDirectories, TargetDirectory targetDirectory = CacheTargetDirectory)
    {
        if (FileUtility.FileExists(relativePath + MetaExtension, targetDirectory))
            FileUtility.DeleteFile(relativePath + MetaExtension, targetDirectory);
        else if (MetaPathWithoutExtension(relativePath) is { } metaPath && FileUtility.FileExists(metaPath, targetDirectory))
            FileUtility.DeleteFile(metaPath, targetDirectory);
        FileUtility.DeleteFile(relativePath, targetDirectory);
        if (deleteEmptyParentDirectories)
            RemoveEmptyParentDirectories(relativePath, targetDirectory);
    }

    /// <summary>
    /// Deletes whatever the entry at <paramref name="basePath"/> may consist of, meta file first: the
    /// file itself and, for a temporary entry, the file with each extension a download can give. Used
    /// where the meta file cannot be trusted to name the data file.
    /// </summary>
    /// <param name="withExtensions">Only for temporary entries, whose hashed names no other entry shares with an extension added.</param>
    internal static void DeleteEntry(string basePath, bool withExtensions, bool deleteEmptyParentDirectories)
    {
        FileUtility.DeleteFile(basePath + MetaExtension, CacheTargetDirectory);
        FileUtility.DeleteFile(basePath, CacheTargetDirectory);
        if (withExtensions)
        {
            foreach (var extension in AssetMetadata.MappedExtensions)
                FileUtility.DeleteFile(basePath + extension, CacheTargetDirectory);
        }
        if (deleteEmptyParentDirectories)
            RemoveEmptyParentDirectories(basePath, CacheTargetDirectory);
    }

    /// <summary>Marks the file as used now, for the retention of temporary files; file systems that skip access times on reads would otherwise let it expire.</summary>
    internal static void Touch(string relativePath)
    {
        try
        {
            File.SetLastAccessTimeUtc(FileUtility.GetGlobalPathToFile(relativePath, CacheTargetDirectory), DateTime.UtcNow);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Only the retention suffers: the file may expire a little early.
        }
    }

    /// <summary>Moves the file and then its meta file, only when both exist; an occupied destination leaves both in place.</summary>
    public static void MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory = CacheTargetDirectory)
    {
        if (!ContainsFile(oldRelativePath, targetDirectory))
            return;
        if (FileUtility.FileExists(newRelativePath, targetDirectory))
        {
            // The file layer refuses and logs it; checking first keeps the meta file from moving without its file.
            FileUtility.MoveFile(oldRelativePath, newRelativePath, targetDirectory);
            return;
        }
        // A meta file without its file at the destination is no entry; left there, it would block the move of ours.
        FileUtility.DeleteFile(newRelativePath + MetaExtension, targetDirectory);
        FileUtility.MoveFile(oldRelativePath, newRelativePath, targetDirectory);
        FileUtility.MoveFile(oldRelativePath + MetaExtension, newRelativePath + MetaExtension, targetDirectory);
    }

    /// <summary>Deletes the path's folder and its parents, innermost first, while they exist and are empty; the base directory itself stays.</summary>
    public static void RemoveEmptyParentDirectories(string relativePath, TargetDirectory targetDirectory = CacheTargetDirectory)
    {
        var current = relativePath.TrimEnd('/');
        while (current.Length > 0)
        {
            var absolute = FileUtility.GetGlobalPathToFile(current, targetDirectory);
            if (Directory.Exists(absolute))
            {
                try
                {
                    if (Directory.EnumerateFileSystemEntries(absolute).Any())
                        return;
                    Directory.Delete(absolute);
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    return;
                }
            }
            else if (current != relativePath.TrimEnd('/'))
            {
                // A parent folder that vanished meanwhile ends the walk; the path itself is usually a file.
                return;
            }
            var slash = current.LastIndexOf('/');
            current = slash < 0 ? "" : current[..slash];
        }
    }

    public static DateTime GetLastAccessTimeToFile(string relativePath, TargetDirectory targetDirectory = CacheTargetDirectory) =>
        File.GetLastAccessTimeUtc(FileUtility.GetGlobalPathToFile(relativePath, targetDirectory));

    /// <summary>
    /// The cached data files below a folder, each as its cache path: every meta file's path without
    /// ".meta", followed by its recorded extension. Empty meta files are skipped; an unsound one
    /// names its path without an extension, so that a cleanup can still remove it.
    /// </summary>
    public static List<string> GetFilesInDirectory(string relativePathToSearch)
    {
        var result = new List<string>();
        var root = FileUtility.GetGlobalPathToFile("", CacheTargetDirectory);
        var folder = FileUtility.GetGlobalPathToFile(relativePathToSearch, CacheTargetDirectory);
        if (!Directory.Exists(folder))
            return result;
        foreach (var metaFile in Directory.EnumerateFiles(folder, "*" + MetaExtension, SearchOption.AllDirectories))
        {
            if (!metaFile.EndsWith(MetaExtension, StringComparison.Ordinal))
                continue;
            var metaPath = Path.GetRelativePath(root, metaFile).Replace('\\', '/');
            var basePath = metaPath[..^MetaExtension.Length];
            if (TryReadFileMeta(metaPath, CacheTargetDirectory, out var metadata, out var error))
            {
                result.Add(basePath + metadata!.fileExtension);
            }
            else if (error.Length > 0)
            {
                Log.Warning(error);
                result.Add(basePath);
            }
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    /// <summary>
    /// Files below a folder that no entry can ever use: leftovers of interrupted atomic writes, and
    /// data files without a meta file (a crash between writing a file and committing its meta file).
    /// </summary>
    public static List<string> GetIncompleteFiles(string relativePathToSearch)
    {
        var result = new List<string>();
        var root = FileUtility.GetGlobalPathToFile("", CacheTargetDirectory);
        var folder = FileUtility.GetGlobalPathToFile(relativePathToSearch, CacheTargetDirectory);
        if (!Directory.Exists(folder))
            return result;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var path = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (path.EndsWith(InterruptedWriteSuffix, StringComparison.Ordinal))
            {
                result.Add(path);
                continue;
            }
            if (path.EndsWith(MetaExtension, StringComparison.Ordinal))
                continue;
            var hasMeta = FileUtility.FileExists(path + MetaExtension, CacheTargetDirectory) ||
                (MetaPathWithoutExtension(path) is { } metaPath && FileUtility.FileExists(metaPath, CacheTargetDirectory));
            if (!hasMeta)
                result.Add(path);
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    /// <summary>
    /// The meta file of a temporary file that carries an extension: the path without it, plus ".meta".
    /// Only extensions a download can give count, so a name with another dot never reaches a neighbour's meta file.
    /// </summary>
    private static string? MetaPathWithoutExtension(string relativePath)
    {
        var slash = relativePath.LastIndexOf('/');
        var dot = relativePath.LastIndexOf('.');
        if (dot <= slash + 1)
            return null;
        var extension = relativePath[dot..];
        return AssetMetadata.IsKnownExtension(extension) ? relativePath[..dot] + MetaExtension : null;
    }
}
