using Ambrel.Files;

namespace Ambrel.Assets;

// Temporary resources: any URL with a caller-given version, cached under "Temp".
public sealed partial class AssetsService
{
    /// <remarks>
    /// A cached copy of this version or higher is answered before this returns. Two calls for the
    /// same URL start two downloads: callers that share URLs keep one request per URL themselves.
    /// </remarks>
    public void DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.ErrorFormat("Invalid url `{0}`.", url);
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(null);
            return;
        }
        var cachedPath = Cache.GetCachedFilePathForUrl(url, resourceVersion, out var isUpToDate);
        if (isUpToDate)
        {
            Cache.Touch(cachedPath!);
            progressChangedTo?.Invoke(1f);
            succeeded?.Invoke(AssetFileDownloadRequest.Done(url, cachedPath!, successful: true));
            return;
        }
        Log.InfoFormat("Downloading resource \"{0}\" from remote server...", url);
        var download = new AssetFileDownloadRequest(url, AssetsUtility.GetTemporaryBasePathForUrl(url), resourceVersion, Config.timeout);
        AssetsResourcesLoader.DownloadFromRemote(download, progressChangedTo, succeeded, failed);
    }

    public bool IsTemporaryResourceUpToDate(string url, uint resourceVersion)
    {
        Cache.GetCachedFilePathForUrl(url, resourceVersion, out var isUpToDate);
        return isUpToDate;
    }

    public void DeleteTemporaryResource(string url)
    {
        var path = AssetsUtility.GetTemporaryCachePathForUrl(url, out _);
        Cache.DeleteFile(path, deleteEmptyParentDirectories: true);
        // A meta file that could not be read names no extension; whatever the download gave goes too.
        Cache.DeleteEntry(AssetsUtility.GetTemporaryBasePathForUrl(url), withExtensions: true, deleteEmptyParentDirectories: true);
    }

    public string? GetCachedTemporaryResourcePath(string url)
    {
        var path = AssetsUtility.GetTemporaryCachePathForUrl(url, out var metadata);
        return metadata is null ? null : FileUtility.GetGlobalPathToFile(path, Cache.CacheTargetDirectory);
    }

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion) => LoadTemporaryTexture(url, resourceVersion, null, null);

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var request = new TextureRequest();
        Subscribe(request, ended, progressUpdated);
        LoadTemporary(request, url, resourceVersion);
        return request;
    }

    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion) => LoadTemporaryBundle(url, resourceVersion, null, null);

    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var request = new BundleRequest();
        Subscribe(request, ended, progressUpdated);
        LoadTemporary(request, url, resourceVersion);
        return request;
    }

    private void LoadTemporary(AssetRequest request, string url, uint resourceVersion)
    {
        var cachedPath = Cache.GetCachedFilePathForUrl(url, resourceVersion, out var isUpToDate);
        if (isUpToDate)
        {
            Log.InfoFormat("Will load resource '{0}' from local cache under path '{1}'.", url, cachedPath);
            Cache.Touch(cachedPath!);
            AssetsResourcesLoader.LoadResourceFromFile(request, cachedPath!, Cache.CacheTargetDirectory);
            return;
        }
        Log.InfoFormat("Will download resource '{0}' from remote server.", url);
        AssetsResourcesLoader.DownloadResourceFromRemoteAndLoad(request, AssetsUtility.GetTemporaryBasePathForUrl(url), url, resourceVersion, Config.timeout);
    }
}
