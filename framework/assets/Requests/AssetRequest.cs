namespace Ambrel.Assets;

/// <summary>
/// One download or load of a resource: Idle when created, Downloading while its file downloads,
/// Loading while the file is read or decoded, then Idle again with <see cref="IsDone"/> set.
/// </summary>
/// <remarks>Main thread only. A request finishes once, except that a cancelled download finishes it
/// again when the downloader reports the cancellation.</remarks>
public class AssetRequest : IAssetRequest
{
    private float progress;

    /// <summary>The download of this request's file, while and after it runs.</summary>
    public AssetFileDownloadRequest? FileDownloadRequest { get; internal set; }

    public AssetRequestState State { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool IsSuccessful { get; internal set; }

    public string Error { get; set; } = "";

    public int StatusCode { get; set; }

    public float Progress
    {
        get => progress;
        set
        {
            progress = value;
            OnProgressUpdated();
        }
    }

    public void Finish(bool success)
    {
        if (success)
        {
            IsSuccessful = true;
            Log.Info("Asset request has been completed.");
        }
        else
        {
            IsSuccessful = false;
            if (string.IsNullOrEmpty(Error))
            {
                Error = "Unknown texture request error.";
                StatusCode = AssetsRequestStatusCode.UnknownError;
                Log.Error("Asset request finished with an unknown error.");
            }
            else
            {
                Log.ErrorFormat("Asset request finished with an error: \"{0}\".", Error);
            }
        }
        Progress = 1f;
        IsDone = true;
        State = AssetRequestState.Idle;
        OnFinished();
    }

    /// <summary>Stops a running download at once; the request ends with status 499.</summary>
    public void CancelDownload()
    {
        if (State != AssetRequestState.Downloading)
        {
            Log.Warning("Cannot cancel request which is currently not downloading file.");
            return;
        }
        FileDownloadRequest?.CancelDownload();
        IsSuccessful = false;
        Error = "Client closed the request.";
        StatusCode = AssetsRequestStatusCode.ClientClosedRequest;
        Progress = 1f;
        IsDone = true;
        State = AssetRequestState.Idle;
        OnFinished();
    }

    /// <summary>Fails the request with an error text and status code.</summary>
    internal void Fail(string error, int statusCode)
    {
        Error = error;
        StatusCode = statusCode;
        State = AssetRequestState.Idle;
        Finish(false);
    }

    protected virtual void OnProgressUpdated()
    {
    }

    protected virtual void OnFinished()
    {
    }
}
