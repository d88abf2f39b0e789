using System.Collections;
using Ambrel.Files;
using Platform.Rendering;

namespace Ambrel.Assets;

/// <summary>The two steps every asset request is made of: downloading its file into the cache, and loading a cached or packed file into memory.</summary>
/// <remarks>Main thread only; download events arrive there too.</remarks>
public static class AssetsResourcesLoader
{
    public const string TextureLoadError = "Requested texture cannot be loaded. Make sure it is encoded as jpg or png.";
    public const string BundleLoadError = "Requested asset bundle cannot be loaded. Make sure it has not been loaded already.";

    /// <summary>Loads a texture at once, or starts a bundle load that finishes on a later frame.</summary>
    /// <exception cref="ArgumentException">The request is neither a texture nor a bundle request.</exception>
    public static void LoadResourceFromFile(AssetRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        request.State = AssetRequestState.Loading;
        var absolutePath = FileUtility.GetGlobalPathToFile(relativePath, targetDirectory);
        switch (request)
        {
            case BundleRequest bundleRequest:
                StartBundleLoad(bundleRequest, absolutePath);
                break;
            case TextureRequest textureRequest:
                LoadTexture(textureRequest, absolutePath);
                break;
            default:
                request.State = AssetRequestState.Idle;
                throw new ArgumentException($"Unsupported AssetRequest type: {request.GetType().Name}.", nameof(request));
        }
    }

    /// <summary>Downloads a temporary resource to <paramref name="relativeSavePath"/> (extension added from its Content-Type) and loads it.</summary>
    public static void DownloadResourceFromRemoteAndLoad(AssetRequest request, string relativeSavePath, string url, uint version, int timeout)
    {
        request.State = AssetRequestState.Downloading;
        var download = new AssetFileDownloadRequest(url, relativeSavePath, version, timeout);
        request.FileDownloadRequest = download;
        DownloadFromRemote(download,
            progress => request.Progress = progress,
            done => LoadResourceFromFile(request, download.RelativeSavePath, Cache.CacheTargetDirectory),
            done => request.Fail(done.Error ?? "", done.StatusCode));
    }

    /// <summary>Downloads a configured variant to its cache path and loads it; the request is the variant's current download meanwhile.</summary>
    public static void DownloadResourceFromRemoteAndLoad(AssetRequest request, AssetsServerConfig serverConfig, AssetsResource resource, AssetsResourceVariant variant, int timeout)
    {
        request.State = AssetRequestState.Downloading;
        variant.DownloadRequest = request;
        string url;
        try
        {
            url = AssetsUtility.CombineUri(serverConfig.url, variant.serverRelativePath);
        }
        catch (ArgumentException exception)
        {
            variant.DownloadRequest = null;
            request.Fail(exception.Message, AssetsRequestStatusCode.BadWebRequest);
            return;
        }
        var savePath = AssetsUtility.GetVariantCachePath(resource, variant);
        var download = new AssetFileDownloadRequest(url, savePath, variant.requiredVersion, timeout) { AppendExtension = false };
        request.FileDownloadRequest = download;
        DownloadFromRemote(download,
            progress => request.Progress = progress,
            done =>
            {
                // Still the variant's download while it loads; a request for the variant meanwhile finds the fresh copy in the cache.
                LoadResourceFromFile(request, savePath, Cache.CacheTargetDirectory);
                ClearCurrentDownload(variant, request);
            },
            done =>
            {
                ClearCurrentDownload(variant, request);
                request.Fail(done.Error ?? "", done.StatusCode);
            });
    }

    public static void DownloadFromRemote(AssetFileDownloadRequest request, Action<float>? progress = null,
        Action<IAssetFileDownloadRequest>? succeeded = null, Action<IAssetFileDownloadRequest>? failed = null) =>
        request.StartDownload(progress, succeeded, failed);

    /// <summary>Clears the variant's current download if it is still this request's.</summary>
    internal static void ClearCurrentDownload(AssetsResourceVariant variant, AssetRequest request)
    {
        if (ReferenceEquals(variant.DownloadRequest, request))
            variant.DownloadRequest = null;
    }

    private static void LoadTexture(TextureRequest request, string absolutePath)
    {
        var result = TextureDecoder.DecodeFile(absolutePath);
        if (result.Texture is { } texture)
        {
            request.LoadedTexture = texture;
            request.StatusCode = AssetsRequestStatusCode.Success;
            request.Finish(true);
            return;
        }
        Log.WarningFormat("Texture \"{0}\" was not loaded: {1}", absolutePath, result.Error);
        request.Error = TextureLoadError;
        request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
        request.Finish(false);
    }

    private static void StartBundleLoad(BundleRequest request, string absolutePath)
    {
        var host = Core.FrameHost ?? Core.GetService<IFrameHostService>();
        if (host is not { IsInitialized: true })
        {
            Log.Error("Asset bundles load on the framework's frame host, which is not running.");
            request.Error = BundleLoadError;
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
            request.Finish(false);
            return;
        }
        host.StartRoutine(LoadBundle(request, absolutePath));
    }

    /// <summary>Polls the load once a frame; a framework tear-down meanwhile abandons it.</summary>
    private static IEnumerator LoadBundle(BundleRequest request, string absolutePath)
    {
        var operation = AssetBundle.LoadFromFileAsync(absolutePath);
        while (true)
        {
            if (operation.IsDone)
            {
                request.Bundle = operation.AssetBundle;
                if (request.Bundle is null)
                {
                    Log.WarningFormat("Bundle \"{0}\" was not loaded: {1}", absolutePath, operation.Error);
                    request.Error = BundleLoadError;
                    request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
                }
                else
                {
                    request.StatusCode = AssetsRequestStatusCode.Success;
                }
                request.Finish(request.StatusCode == AssetsRequestStatusCode.Success);
                yield break;
            }
            if (Core.IsDeinitializing)
            {
                operation.Abandon();
                request.Progress = 0f;
                request.Bundle = null;
                request.Finish(request.StatusCode == AssetsRequestStatusCode.Success);
                yield break;
            }
            request.Progress = operation.Progress;
            yield return null;
        }
    }
}
