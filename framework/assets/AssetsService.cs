using Ambrel.Files;

namespace Ambrel.Assets;

/// <summary>
/// Downloads remote files into the versioned cache and loads them as textures or bundles. Configured
/// resources come from the "CoreAssets" node, in variants, and live under "AssetBundles" until the
/// configuration stops naming them; temporary resources are any URL with a caller-given version,
/// kept under "Temp" until they go unused for the configured number of days. A variant has at most
/// one download at a time: while it runs, further loads of the variant fail with status 402.
/// </summary>
/// <remarks>Main thread only; download events and request events arrive there.</remarks>
[InitializeAfterServices(typeof(ILoggerConfiguratorService), typeof(IFrameHostService))]
public sealed partial class AssetsService : CoreService, IAssetsService
{
    public const string AlreadyDownloadingError =
        "Another request is already downloading the resource variant. Check if any request is downloading the variant before starting the download. ";

    private readonly List<string> defaultVariants = new();
    private AssetsConfigNode? configNode;

    /// <summary>The configuration read at initialisation.</summary>
    /// <exception cref="InvalidOperationException">The service is not initialized.</exception>
    public AssetsConfigNode Config => configNode ?? throw new InvalidOperationException("The assets service is not initialized.");

    public void AddDefaultVariant(string variantIdentifier) => defaultVariants.Add(variantIdentifier);

    public List<string> GetDefaultVariants() => defaultVariants;

    public bool IsDownloadingResource(string resourceIdentifier) => Find(resourceIdentifier, null).Variant.IsDownloading;

    public bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier) => Find(resourceIdentifier, variantIdentifier).Variant.IsDownloading;

    public IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier) => Find(resourceIdentifier, null).Variant.DownloadRequest;

    public IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier) =>
        Find(resourceIdentifier, variantIdentifier).Variant.DownloadRequest;

    public void CancelDownload(string resourceIdentifier) => CancelDownload(resourceIdentifier, null);

    public void CancelDownload(string resourceIdentifier, string? variantIdentifier)
    {
        var (_, variant) = Find(resourceIdentifier, variantIdentifier);
        if (variant.DownloadRequest is not { } request)
        {
            if (variantIdentifier is null)
                Log.WarningFormat("There is no asset download request being active for the resource: {0}.", resourceIdentifier);
            else
                Log.WarningFormat("There is no asset download request being active for the resource: {0} with variant {1}.", resourceIdentifier, variantIdentifier);
            return;
        }
        // A request that already loads its file is left to finish.
        if (request.State == AssetRequestState.Downloading)
            request.CancelDownload();
    }

    public void CancelAllDownloads()
    {
        if (configNode is null)
            return;
        foreach (var resource in configNode.resources)
        {
            foreach (var variant in resource.GetVariants())
            {
                if (variant.DownloadRequest is { State: AssetRequestState.Downloading } request)
                    request.CancelDownload();
            }
        }
    }

    public bool IsResourceUpToDate(string resourceIdentifier) => IsResourceUpToDate(resourceIdentifier, null);

    public bool IsResourceUpToDate(string resourceIdentifier, string? variantIdentifier)
    {
        var (resource, variant) = Find(resourceIdentifier, variantIdentifier);
        return IsUpToDate(resource, variant);
    }

    public void DeleteCachedResource(string resourceIdentifier) => DeleteCachedResource(resourceIdentifier, null);

    public void DeleteCachedResource(string resourceIdentifier, string? variantIdentifier)
    {
        var (resource, variant) = Find(resourceIdentifier, variantIdentifier);
        Cache.DeleteFile(AssetsUtility.GetVariantCachePath(resource, variant), deleteEmptyParentDirectories: true);
    }

    public string GetCachedResourcePath(string resourceIdentifier) => GetCachedResourcePath(resourceIdentifier, null);

    public string GetCachedResourcePath(string resourceIdentifier, string? variantIdentifier)
    {
        var (resource, variant) = Find(resourceIdentifier, variantIdentifier);
        return FileUtility.GetGlobalPathToFile(AssetsUtility.GetVariantCachePath(resource, variant), Cache.CacheTargetDirectory);
    }

    /// <summary>The variant's own server when its URL is set, else the configured default server.</summary>
    public AssetsServerConfig GetServerConfig(AssetsResourceVariant variant) =>
        !string.IsNullOrEmpty(variant.customServerConfig?.url) ? variant.customServerConfig : Config.serverConfig ?? new AssetsServerConfig();

    protected override bool OnInitialize()
    {
        if (Core.Config is { } config)
        {
            configNode = config.GetDeserializedPropertyTree<AssetsConfigNode>(AssetsConfigNode.ConfigKey);
        }
        else
        {
            Log.Warning("The framework configuration is not loaded; the assets service starts with no resources.");
            configNode = new AssetsConfigNode();
        }
        defaultVariants.Clear();
        try
        {
            ClearCache();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be tidied now still works; the next start tries again.
            Log.ErrorFormat("The assets cache could not be cleaned up: {0}", exception.Message);
        }
        return true;
    }

    protected override void OnDeinitialize()
    {
        defaultVariants.Clear();
        CancelAllDownloads();
        configNode = null;
    }

    /// <exception cref="ArgumentException">The configuration has no such resource or variant, or no variant is chosen by the default variants.</exception>
    private (AssetsResource Resource, AssetsResourceVariant Variant) Find(string resourceIdentifier, string? variantIdentifier)
    {
        var resource = Config.FindResource(resourceIdentifier);
        var variant = variantIdentifier is null ? resource.GetVariant(defaultVariants) : resource.GetVariant(variantIdentifier);
        return (resource, variant);
    }

    private bool IsUpToDate(AssetsResource resource, AssetsResourceVariant variant) =>
        IsPackedCopyUsable(variant) || Cache.IsCachedVersionUpToDate(AssetsUtility.GetVariantCachePath(resource, variant), variant.requiredVersion);

    /// <summary>Whether the copy packed with the app exists and is recent enough.</summary>
    private static bool IsPackedCopyUsable(AssetsResourceVariant variant)
    {
        if (string.IsNullOrEmpty(variant.streamingAssetsPath) || variant.versionInStreamingAssets < variant.requiredVersion)
            return false;
        if (AssetsUtility.CheckRelativePath(variant.streamingAssetsPath) is { } reason)
        {
            Log.ErrorFormat("Packed path \"{0}\" is refused: {1}.", variant.streamingAssetsPath, reason);
            return false;
        }
        return FileUtility.FileExists(variant.streamingAssetsPath, TargetDirectory.StreamingAssets);
    }

    /// <summary>Moves an up-to-date copy from where earlier builds kept the variant to its variant path; whether it did.</summary>
    private static bool TryMoveLegacyCopy(AssetsResource resource, AssetsResourceVariant variant, string variantPath)
    {
        var legacyPath = AssetsUtility.GetLegacyCachePath(variant);
        if (legacyPath is null || legacyPath == variantPath || !Cache.IsCachedVersionUpToDate(legacyPath, variant.requiredVersion))
            return false;
        Log.InfoFormat("Moving resource \"{0}\"{1} to the new path...", resource.identifier, VariantLabel(variant));
        Cache.MoveFile(legacyPath, variantPath);
        return true;
    }

    /// <summary>"" for a variant without identifier, else " variant \"id\"", as the log texts name it.</summary>
    private static string VariantLabel(AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.identifier) ? "" : $" variant \"{variant.identifier}\"";
}
