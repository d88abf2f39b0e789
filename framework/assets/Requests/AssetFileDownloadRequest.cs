using Ambrel.Files;

namespace Ambrel.Assets;

/// <summary>
/// Downloads one URL into the asset cache and commits it with its meta file. A start first removes
/// the earlier entry at the same place, meta file first; on success the file is moved to its final
/// name and the meta file is written last, so a crash at any moment leaves either no entry or a
/// complete one. Temporary files are renamed with the extension their Content-Type maps to;
/// configured resources keep their cache path and record "" as their extension.
/// </summary>
/// <remarks>Created and started on the main thread; its callbacks run there too.</remarks>
public sealed class AssetFileDownloadRequest : IAssetFileDownloadRequest
{
    private readonly FileDownloadRequest fileDownloadRequest;
    private readonly string fileUrl;
    private readonly uint version;
    private string relativeSavePath;
    private bool downloadStarted;
    private string? commitError;
    private Action<IAssetFileDownloadRequest>? successCallback;
    private Action<IAssetFileDownloadRequest>? failureCallback;

    /// <param name="relativeSavePath">Path in the persistent data directory, without the extension a download may add.</param>
    /// <param name="timeout">Milliseconds the whole download may take; one still running then fails as timed out.</param>
    public AssetFileDownloadRequest(string url, string relativeSavePath, uint version, int timeout)
    {
        fileUrl = url;
        this.relativeSavePath = relativeSavePath;
        this.version = version;
        fileDownloadRequest = new FileDownloadRequest(url, relativeSavePath, Cache.CacheTargetDirectory, timeout)
        {
            OverwriteIfExists = true,
            DispatchEventsInMainThread = true,
        };
    }

    /// <summary>Whether the extension a Content-Type maps to is added to the file's name (temporary resources) or only recorded as "" (configured ones).</summary>
    public bool AppendExtension { get; init; } = true;

    public bool IsDone { get; private set; }

    public bool IsSuccessful { get; private set; }

    public int StatusCode { get; private set; }

    public string? Error => commitError ?? fileDownloadRequest.Error;

    /// <summary>The save path relative to the persistent data directory; after a successful download it includes the extension.</summary>
    public string RelativeSavePath => relativeSavePath;

    public string DestinationPath => FileUtility.GetGlobalPathToFile(relativeSavePath, Cache.CacheTargetDirectory);

    public string FileUrl => fileUrl;

    public uint Version => version;

    /// <summary>A request that was never started, already done; for answers that need no download.</summary>
    /// <param name="statusCode">For an unsuccessful one; by default the variant is being downloaded by another request.</param>
    internal static AssetFileDownloadRequest Done(string url, string relativeSavePath, bool successful, int statusCode = AssetsRequestStatusCode.AlreadyDownloading) =>
        new(url, relativeSavePath, 0, FileDownloadRequest.DefaultTimeout)
        {
            IsDone = true,
            IsSuccessful = successful,
            StatusCode = successful ? AssetsRequestStatusCode.Success : statusCode,
        };

    public void StartDownload() => StartDownload(null, null, null);

    public void StartDownload(Action<float>? downloadProgressChangedTo, Action<IAssetFileDownloadRequest>? downloadSucceeded, Action<IAssetFileDownloadRequest>? downloadFailed)
    {
        if (IsDone)
        {
            Log.Error("The download process has already been finalized.");
            return;
        }
        if (downloadStarted)
        {
            Log.Error("The download process has already been started");
            return;
        }
        downloadStarted = true;
        if (downloadProgressChangedTo is not null)
            fileDownloadRequest.DownloadProgressChangedTo += progress => CallbackGuard.Invoke(downloadProgressChangedTo, progress);
        successCallback = downloadSucceeded;
        failureCallback = downloadFailed;
        fileDownloadRequest.Succeded += OnDownloadSucceeded;
        fileDownloadRequest.Failed += OnDownloadFailed;
        RemoveEarlierEntry();
        fileDownloadRequest.StartDownload();
    }

    /// <summary>Asks the downloader to stop; it then fails with status 401 and "Request has been cancelled.".</summary>
    public void CancelDownload() => fileDownloadRequest.CancelDownload();

    /// <summary>The old meta file goes first: from then on the old data is no entry, whatever happens next.</summary>
    private void RemoveEarlierEntry()
    {
        try
        {
            Cache.DeleteEntry(relativeSavePath, withExtensions: AppendExtension, deleteEmptyParentDirectories: false);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Could not remove the earlier cache entry of '{0}': {1}", relativeSavePath, exception.Message);
        }
    }

    private void OnDownloadSucceeded()
    {
        var contentType = fileDownloadRequest.ContentType ?? "";
        var extension = AppendExtension ? AssetMetadata.ExtensionForMimeType(contentType) : "";
        var finalPath = relativeSavePath + extension;
        try
        {
            if (extension.Length > 0)
                File.Move(DestinationPath, FileUtility.GetGlobalPathToFile(finalPath, Cache.CacheTargetDirectory), overwrite: true);
            if (!FileUtility.FileExists(finalPath, Cache.CacheTargetDirectory))
                throw new FileNotFoundException("The downloaded file is missing.", finalPath);
            Cache.SaveFileMeta(new AssetMetadata(version, contentType, extension), relativeSavePath + Cache.MetaExtension);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.ErrorFormat("Could not create meta file for asset '{0}' in version '{1}'. The file might be corrupted.", relativeSavePath, version);
            commitError = exception.Message;
            Cache.DeleteFile(finalPath, deleteEmptyParentDirectories: true);
            Complete(false, AssetsRequestStatusCode.ResourceSaveFailed);
            CallbackGuard.Invoke(failureCallback, this);
            return;
        }
        relativeSavePath = finalPath;
        Complete(true, AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode(fileDownloadRequest.StatusCode));
        CallbackGuard.Invoke(successCallback, this);
    }

    private void OnDownloadFailed()
    {
        Cache.DeleteFile(relativeSavePath, deleteEmptyParentDirectories: true);
        Complete(false, AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode(fileDownloadRequest.StatusCode));
        CallbackGuard.Invoke(failureCallback, this);
    }

    private void Complete(bool successful, int statusCode)
    {
        IsDone = true;
        IsSuccessful = successful;
        StatusCode = statusCode;
    }
}
