using Ambrel.Files;

namespace Ambrel.Assets;

// Loading configured resources as textures and bundles: from memory, the packed copy, the cache, or the server.
public sealed partial class AssetsService
{
    public ITextureRequest LoadTexture(string resourceIdentifier) => LoadTexture(resourceIdentifier, null, null, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier) => LoadTexture(resourceIdentifier, variantIdentifier, null, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended) => LoadTexture(resourceIdentifier, null, ended, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended) =>
        LoadTexture(resourceIdentifier, variantIdentifier, ended, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        LoadTexture(resourceIdentifier, null, ended, progressUpdated);

    public ITextureRequest LoadTexture(string resourceIdentifier, string? variantIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var (resource, variant) = Find(resourceIdentifier, variantIdentifier);
        var request = new TextureRequest();
        Subscribe(request, ended, progressUpdated);
        Load(request, resource, variant);
        return request;
    }

    public bool IsBundleUpToDate(string resourceIdentifier) => IsResourceUpToDate(resourceIdentifier, null);

    public bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier) => IsResourceUpToDate(resourceIdentifier, variantIdentifier);

    public IBundleRequest LoadBundle(string resourceIdentifier) => LoadBundle(resourceIdentifier, null, null, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier) => LoadBundle(resourceIdentifier, variantIdentifier, null, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended) => LoadBundle(resourceIdentifier, null, ended, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended) =>
        LoadBundle(resourceIdentifier, variantIdentifier, ended, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated) =>
        LoadBundle(resourceIdentifier, null, ended, progressUpdated);

    public IBundleRequest LoadBundle(string resourceIdentifier, string? variantIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var (resource, variant) = Find(resourceIdentifier, variantIdentifier);
        var request = new BundleRequest();
        Subscribe(request, ended, progressUpdated);
        Load(request, resource, variant);
        return request;
    }

    // Handlers are attached before any work starts, so a request that ends at once still reports.
    private static void Subscribe(TextureRequest request, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        if (ended is not null)
            request.Finished += ended;
        if (progressUpdated is not null)
            request.ProgressUpdated += progressUpdated;
    }

    private static void Subscribe(BundleRequest request, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        if (ended is not null)
            request.Finished += ended;
        if (progressUpdated is not null)
            request.ProgressUpdated += progressUpdated;
    }

    private void Load(AssetRequest request, AssetsResource resource, AssetsResourceVariant variant)
    {
        var label = VariantLabel(variant);
        if (request is BundleRequest bundleRequest && !string.IsNullOrEmpty(variant.resourceName) &&
            AssetBundle.GetLoaded(variant.resourceName) is { } loaded)
        {
            Log.InfoFormat("Loading asset bundle \"{0}\" from memory...", variant.resourceName);
            bundleRequest.Bundle = loaded;
            bundleRequest.StatusCode = AssetsRequestStatusCode.Success;
            bundleRequest.Finish(true);
            return;
        }

        if (IsPackedCopyUsable(variant))
        {
            if (variant.requiredVersion < variant.versionInStreamingAssets)
                Log.WarningFormat("Resource \"{0}\"{1} version in streaming assets is higher than required. It can cause unexpected error in future updates.", resource.identifier, label);
            Log.InfoFormat("Loading resource \"{0}\"{1} from streaming assets...", resource.identifier, label);
            AssetsResourcesLoader.LoadResourceFromFile(request, variant.streamingAssetsPath, TargetDirectory.StreamingAssets);
            return;
        }

        var variantPath = AssetsUtility.GetVariantCachePath(resource, variant);
        // A legacy copy that could not be moved leaves the variant path as it was, so the cache is asked again either way.
        TryMoveLegacyCopy(resource, variant, variantPath);
        if (!Cache.IsCachedVersionUpToDate(variantPath, variant.requiredVersion))
        {
            if (variant.IsDownloading)
            {
                request.Fail(AlreadyDownloadingError, AssetsRequestStatusCode.AlreadyDownloading);
                return;
            }
            Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, label);
            AssetsResourcesLoader.DownloadResourceFromRemoteAndLoad(request, GetServerConfig(variant), resource, variant, Config.timeout);
            return;
        }

        Log.InfoFormat("Loading resource \"{0}\"{1} from local cache...", resource.identifier, label);
        AssetsResourcesLoader.LoadResourceFromFile(request, variantPath, Cache.CacheTargetDirectory);
    }
}
