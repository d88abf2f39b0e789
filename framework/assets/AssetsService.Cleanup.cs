using Ambrel.Files;

namespace Ambrel.Assets;

// The start-up cleanup of the cache.
public sealed partial class AssetsService
{
    /// <summary>
    /// Removes what the cache should no longer hold: configured files the configuration does not name
    /// (a variant path or the legacy path it may still be moved from), temporary files unused for
    /// longer than the retention, and files no entry can use, left by a crash in the middle of a write.
    /// </summary>
    public void ClearCache()
    {
        var config = Config;
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var resource in config.resources)
        {
            foreach (var variant in resource.GetVariants())
            {
                try
                {
                    wanted.Add(AssetsUtility.GetVariantCachePath(resource, variant));
                }
                catch (ArgumentException exception)
                {
                    Log.ErrorFormat("Resource \"{0}\" has no usable cache path: {1}", resource.identifier, exception.Message);
                }
                if (AssetsUtility.GetLegacyCachePath(variant) is { } legacyPath)
                    wanted.Add(legacyPath);
            }
        }
        foreach (var entry in Cache.GetFilesInDirectory(AssetsUtility.ResourcesRelativePath))
        {
            if (wanted.Contains(entry))
                continue;
            Log.InfoFormat("Removed undefined assets resource from the cache: {0}", entry);
            Cache.DeleteFile(entry, deleteEmptyParentDirectories: true);
        }

        var oldest = DateTime.UtcNow - config.TemporaryResourcesRetentionTimeSpan;
        foreach (var entry in Cache.GetFilesInDirectory(AssetsUtility.TemporaryFilesRelativePath))
        {
            if (Cache.GetLastAccessTimeToFile(entry) >= oldest)
                continue;
            Log.InfoFormat("Removed unused assets temporary file from the cache: {0}", entry);
            Cache.DeleteFile(entry, deleteEmptyParentDirectories: false);
        }

        foreach (var folder in new[] { AssetsUtility.ResourcesRelativePath, AssetsUtility.TemporaryFilesRelativePath })
        {
            foreach (var file in Cache.GetIncompleteFiles(folder))
            {
                Log.InfoFormat("Removed incomplete assets cache file: {0}", file);
                FileUtility.DeleteFile(file, Cache.CacheTargetDirectory);
                if (folder == AssetsUtility.ResourcesRelativePath)
                    Cache.RemoveEmptyParentDirectories(file);
            }
        }
    }
}
