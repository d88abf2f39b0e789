namespace Ambrel.Assets;

// Downloading configured resources into the cache without loading them.
public sealed partial class AssetsService
{
    public void DownloadResource(string resourceIdentifier) => DownloadResource(resourceIdentifier, null, null, null, null);

    public void DownloadResource(string resourceIdentifier, string variantIdentifier) => DownloadResource(resourceIdentifier, variantIdentifier, null, null, null);

    public void DownloadResource(string resourceIdentifier, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        DownloadResource(resourceIdentifier, null, progressChangedTo, succeeded, failed);

    /// <remarks>
    /// An up-to-date variant, or one that another request is downloading, is answered before this
    /// returns: progress 1, then <paramref name="succeeded"/> or <paramref name="failed"/>. Otherwise
    /// the callbacks arrive on later frames.
    /// </remarks>
    public void DownloadResource(string resourceIdentifier, string? variantIdentifier, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        var (resource, variant) = Find(resourceIdentifier, variantIdentifier);
        var label = VariantLabel(variant);
        var variantPath = AssetsUtility.GetVariantCachePath(resource, variant);
        var server = GetServerConfig(variant);
        var url = string.IsNullOrEmpty(server.url) ? "" : AssetsUtility.CombineUri(server.url, variant.serverRelativePath);

        if (IsUpToDate(resource, variant) || TryMoveLegacyCopy(resource, variant, variantPath))
        {
            progressChangedTo?.Invoke(1f);
            succeeded?.Invoke(AssetFileDownloadRequest.Done(url, variantPath, successful: true));
            return;
        }
        if (variant.IsDownloading)
        {
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(AssetFileDownloadRequest.Done(url, variantPath, successful: false));
            return;
        }
        if (url.Length == 0)
        {
            Log.ErrorFormat("Resource \"{0}\"{1} cannot be downloaded: Server url cannot be empty.", resource.identifier, label);
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(AssetFileDownloadRequest.Done(url, variantPath, successful: false, AssetsRequestStatusCode.BadWebRequest));
            return;
        }

        var request = new AssetRequest { State = AssetRequestState.Downloading };
        variant.DownloadRequest = request;
        var download = new AssetFileDownloadRequest(url, variantPath, variant.requiredVersion, Config.timeout) { AppendExtension = false };
        request.FileDownloadRequest = download;
        Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, label);
        // The variant's own bookkeeping runs before the caller hears of the outcome.
        AssetsResourcesLoader.DownloadFromRemote(download,
            progress =>
            {
                request.Progress = progress;
                progressChangedTo?.Invoke(progress);
            },
            done =>
            {
                AssetsResourcesLoader.ClearCurrentDownload(variant, request);
                request.StatusCode = AssetsRequestStatusCode.Success;
                request.Finish(true);
                succeeded?.Invoke(done);
            },
            done =>
            {
                AssetsResourcesLoader.ClearCurrentDownload(variant, request);
                request.Fail(done.Error ?? "", done.StatusCode);
                failed?.Invoke(done);
            });
    }

    public void DownloadBundle(string resourceIdentifier) => DownloadResource(resourceIdentifier, null, null, null, null);

    public void DownloadBundle(string resourceIdentifier, string variantIdentifier) => DownloadResource(resourceIdentifier, variantIdentifier, null, null, null);

    public void DownloadBundle(string resourceIdentifier, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        DownloadResource(resourceIdentifier, null, progressChangedTo, succeeded, failed);

    public void DownloadBundle(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        DownloadResource(resourceIdentifier, variantIdentifier, progressChangedTo, succeeded, failed);

    public void DeleteCachedBundle(string resourceIdentifier) => DeleteCachedResource(resourceIdentifier, null);

    public void DeleteCachedBundle(string resourceIdentifier, string variantIdentifier) => DeleteCachedResource(resourceIdentifier, variantIdentifier);
}
