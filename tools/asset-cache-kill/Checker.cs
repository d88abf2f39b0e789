using System.Text.Json;
using Ambrel.Assets;
using Ambrel.Files;

namespace AssetCacheKill;

/// <summary>
/// Reads the cache as the next start does: the meta files it would have to read, the cleanup of the
/// assets service, then every entry its lookups would serve, each compared byte for byte with the
/// file of the version its meta file records.
/// </summary>
internal static class Checker
{
    private static readonly string[] Folders = [AssetsUtility.ResourcesRelativePath, AssetsUtility.TemporaryFilesRelativePath];

    public static int Run(int port)
    {
        var unreadableBefore = CountUnreadableMetaFiles();
        var incompleteBefore = Folders.Sum(f => Cache.GetIncompleteFiles(f).Count);

        Harness.StartAssets();

        var served = new List<string>();
        var wrong = new List<string>();
        foreach (var path in Harness.TemporaryPaths)
        {
            var url = Harness.TemporaryUrl(port, path);
            var cached = Cache.GetCachedFilePathForUrl(url, 0, out _);
            var metadata = Cache.LoadFileMeta(AssetsUtility.GetTemporaryBasePathForUrl(url) + Cache.MetaExtension);
            if (cached is null || metadata is null)
                continue;
            served.Add(cached);
            if (!Matches(cached, url, metadata, AssetMetadata.ExtensionForMimeType(Payload.ContentTypeFor(path))))
                wrong.Add(cached);
        }
        foreach (var resource in Harness.ConfiguredResources)
        {
            var variantPath = AssetsUtility.ResourcesRelativePath + "/" + resource;
            if (!Cache.ContainsFile(variantPath) || Cache.LoadFileMeta(variantPath + Cache.MetaExtension) is not { } metadata)
                continue;
            served.Add(variantPath);
            if (!Matches(variantPath, Harness.TemporaryUrl(port, Harness.ConfiguredPath(resource)), metadata, ""))
                wrong.Add(variantPath);
        }
        // Every entry the cache lists must be one the lookups above reached.
        var strangers = Folders.SelectMany(Cache.GetFilesInDirectory).Except(served).ToList();

        var result = new
        {
            served = served.Count,
            wrong = wrong.Count,
            strangers = strangers.Count,
            unreadableBefore,
            unreadableAfter = CountUnreadableMetaFiles(),
            incompleteBefore,
            incompleteAfter = Folders.Sum(f => Cache.GetIncompleteFiles(f).Count),
            wrongEntries = wrong.Concat(strangers).ToArray(),
        };
        Console.WriteLine("RESULT " + JsonSerializer.Serialize(result));
        return result.wrong + result.strangers + result.unreadableBefore + result.unreadableAfter + result.incompleteAfter == 0 ? 0 : 1;
    }

    private static bool Matches(string relativePath, string url, AssetMetadata metadata, string expectedExtension)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(FileUtility.GetGlobalPathToFile(relativePath, Cache.CacheTargetDirectory));
        }
        catch (IOException)
        {
            return false;
        }
        return Payload.ReadHeader(data) is { } header && header.Url == url && header.Version == metadata.fileVersion &&
            metadata.fileExtension == expectedExtension && data.AsSpan().SequenceEqual(Payload.For(url, metadata.fileVersion));
    }

    private static int CountUnreadableMetaFiles()
    {
        var count = 0;
        foreach (var folder in Folders)
        {
            var absolute = FileUtility.GetGlobalPathToFile(folder, Cache.CacheTargetDirectory);
            if (!Directory.Exists(absolute))
                continue;
            foreach (var file in Directory.EnumerateFiles(absolute, "*" + Cache.MetaExtension, SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(FileUtility.GetGlobalPathToFile("", Cache.CacheTargetDirectory), file).Replace('\\', '/');
                if (!Cache.TryReadFileMeta(relative, Cache.CacheTargetDirectory, out _, out var error) && error.Length > 0)
                    count++;
            }
        }
        return count;
    }
}
