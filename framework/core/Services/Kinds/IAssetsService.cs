using Ambrel.Assets;

namespace Ambrel;

/// <summary>
/// Downloads, caches and loads remotely hosted resources: configured resources in variants, and
/// temporary resources by URL. Where a variant identifier is left out, the resource's chosen variant
/// is meant. An identifier the configuration lacks is an argument error; download and load failures
/// are reported through the requests and callbacks, never thrown.
/// </summary>
/// <remarks>Main thread only; every callback and request event is raised there.</remarks>
[ServiceIdentifyingType]
[ServiceTypeKey("assetsServiceType", typeof(AssetsService))]
public interface IAssetsService : ICoreServiceBase
{
    void AddDefaultVariant(string variantIdentifier);

    List<string> GetDefaultVariants();

    bool IsDownloadingResource(string resourceIdentifier);

    bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier);

    IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier);

    IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier);

    void CancelDownload(string resourceIdentifier);

    void CancelDownload(string resourceIdentifier, string variantIdentifier);

    bool IsResourceUpToDate(string resourceIdentifier);

    bool IsResourceUpToDate(string resourceIdentifier, string variantIdentifier);

    void DeleteCachedResource(string resourceIdentifier);

    void DeleteCachedResource(string resourceIdentifier, string variantIdentifier);

    void DownloadResource(string resourceIdentifier);

    void DownloadResource(string resourceIdentifier, string variantIdentifier);

    void DownloadResource(string resourceIdentifier, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    void DownloadResource(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    /// <param name="failed">Called with null when the URL is empty.</param>
    void DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed);

    bool IsTemporaryResourceUpToDate(string url, uint resourceVersion);

    void DeleteTemporaryResource(string url);

    /// <summary>Absolute path of the variant's cache file, whether it exists or not.</summary>
    string GetCachedResourcePath(string resourceIdentifier);

    string GetCachedResourcePath(string resourceIdentifier, string variantIdentifier);

    /// <summary>Absolute path of the URL's cached file, or null when it has no meta file.</summary>
    string? GetCachedTemporaryResourcePath(string url);

    ITextureRequest LoadTexture(string resourceIdentifier);

    ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier);

    ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended);

    ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended);

    ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion);

    ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    bool IsBundleUpToDate(string resourceIdentifier);

    bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier);

    IBundleRequest LoadBundle(string resourceIdentifier);

    IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier);

    IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended);

    IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended);

    IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion);

    IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    void DeleteCachedBundle(string resourceIdentifier);

    void DeleteCachedBundle(string resourceIdentifier, string variantIdentifier);

    void DownloadBundle(string resourceIdentifier);

    void DownloadBundle(string resourceIdentifier, string variantIdentifier);

    void DownloadBundle(string resourceIdentifier, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    void DownloadBundle(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo,
        Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);
}
