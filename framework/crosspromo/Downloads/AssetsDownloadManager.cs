using Ambrel.Assets;
using Platform.Rendering;

namespace Ambrel.CrossPromo;

/// <summary>
/// Fetches the creatives of queued ads through the assets service's temporary resources. It keeps
/// one request per distinct URL for the whole run, so ads that share a creative cause one download
/// and all get its local path. Pending requests wait in a priority queue (smallest value first);
/// asking again for a waiting URL halves its priority value. At most
/// <see cref="MaximumActiveDownloads"/> run at once. A failed download is not tried again in the run.
/// </summary>
/// <remarks>
/// Lock order: a placement queue's lock, then <see cref="requestLock"/>, then the priority queue's own
/// lock. <see cref="requestLock"/> is re-entrant on purpose: a creative already in the cache completes
/// synchronously inside <see cref="QueueAssetDownload"/>, and its success handler takes the lock again
/// on the same thread. Requests and completions come on the main thread, which alone changes
/// <see cref="ActiveDownloads"/>.
/// </remarks>
public sealed class AssetsDownloadManager
{
    /// <summary>The cached version the creatives are asked for in; any cached copy counts.</summary>
    public const uint ResourceVersion = 1;

    private readonly object requestLock = new();
    private readonly Dictionary<string, AssetRequest> requests = new(StringComparer.Ordinal);
    private readonly LockedPriorityQueue<AssetRequest> queue = new();
    private int activeDownloads;
    private int succeeded;
    private int failed;

    public int MaximumActiveDownloads { get; set; } = 3;

    /// <summary>Finds the assets service to download through; the registry's by default.</summary>
    public Func<IAssetsService?> AssetsServiceLookup { get; set; } = static () => Core.GetService<IAssetsService>() ?? Core.Assets;

    /// <summary>Downloads started and not finished yet.</summary>
    public int ActiveDownloads => Volatile.Read(ref activeDownloads);

    /// <summary>Requests waiting for a download slot.</summary>
    public int PendingCount => queue.Count;

    /// <summary>Creatives that arrived in this run, from the server or the cache.</summary>
    public int SucceededDownloads => Volatile.Read(ref succeeded);

    public int FailedDownloads => Volatile.Read(ref failed);

    /// <summary>A snapshot of every request of the run, in no particular order.</summary>
    public IReadOnlyList<AssetRequest> Requests
    {
        get
        {
            lock (requestLock)
                return requests.Values.ToArray();
        }
    }

    /// <summary>Asks for <paramref name="remoteUrl"/> on behalf of <paramref name="element"/>, whose local path is written once the file is here.</summary>
    /// <param name="isContent">Whether the file is the ad's content (video) rather than its host page.</param>
    /// <param name="priority">Smaller values are downloaded first.</param>
    public void QueueAssetDownload(string remoteUrl, bool isContent, AdData element, int priority)
    {
        lock (requestLock)
        {
            if (requests.TryGetValue(remoteUrl, out var request))
            {
                request.elements.Add(element);
                if (request.localUrl.Length > 0)
                {
                    SetLocalPath(element, isContent, request.localUrl);
                }
                else if (!request.isBeingDownloaded && queue.Contains(request))
                {
                    var halved = Math.Min(queue.GetPriority(request) * 0.5f, priority * 0.5f);
                    queue.UpdatePriority(request, halved);
                }
            }
            else
            {
                request = new AssetRequest(remoteUrl, isContent);
                request.elements.Add(element);
                requests.Add(remoteUrl, request);
                queue.Enqueue(request, priority);
            }
            ProcessNextQueueElement();
        }
    }

    /// <summary>
    /// A download failed: its URL and the ads that waited for it. Raised on the thread that reported
    /// the failure, outside the manager's lock, so a placement queue may queue other ads in its place.
    /// </summary>
    public event Action<string, IReadOnlyList<AdData>>? DownloadFailed;

    /// <summary>Whether the download of exactly this URL failed in this run.</summary>
    public bool HasFailed(string assetUrl)
    {
        lock (requestLock)
            return requests.TryGetValue(assetUrl, out var request) && request.failed;
    }

    /// <summary>Whether a request for exactly this URL waits in the pending queue; a running, finished or failed one does not.</summary>
    public bool IsQueued(string assetUrl)
    {
        lock (requestLock)
            return requests.TryGetValue(assetUrl, out var request) && !request.isBeingDownloaded && queue.Contains(request);
    }

    /// <summary>Starts pending downloads while slots are free.</summary>
    public void ProcessNextQueueElement()
    {
        lock (requestLock)
        {
            while (activeDownloads < MaximumActiveDownloads && queue.Count > 0)
            {
                activeDownloads++;
                var request = queue.Dequeue();
                request.isBeingDownloaded = true;
                var assets = AssetsServiceLookup();
                // Without an assets service the slot stays taken: nothing can ever free it.
                if (assets is null)
                    return;
                Start(assets, request);
            }
        }
    }

    /// <summary>Empties the pending queue; running downloads finish, and the forgotten requests start nothing later.</summary>
    public void StopAllDownloads() => queue.Clear();

    public void OnContentAssetDownloadSucceeded(IAssetFileDownloadRequest download)
    {
        Log.InfoFormat("[CP] Received asset {0} {1}", download.FileUrl, download.DestinationPath);
        lock (requestLock)
        {
            if (requests.TryGetValue(download.FileUrl, out var request))
            {
                request.localUrl = download.DestinationPath;
                // Content is decoded for the screen on a worker now, not on the main thread when it is first shown.
                if (request.isContent && FrameworkContext.Current?.Engine is { } engine)
                    DecodedFiles.For(engine).Arrived(download.DestinationPath);
                foreach (var element in request.elements)
                    SetLocalPath(element, request.isContent, request.localUrl);
                succeeded++;
            }
            else
            {
                Log.WarningFormat("[CP] Could not find matching request for url {0}", download.FileUrl);
            }
            activeDownloads--;
            ProcessNextQueueElement();
        }
    }

    public void OnContentAssetDownloadFailed(IAssetFileDownloadRequest? download) => Failed(download?.FileUrl ?? "", download?.Error);

    private void Start(IAssetsService assets, AssetRequest request)
    {
        var reported = false;
        try
        {
            assets.DownloadTemporaryResource(request.remoteUrl, ResourceVersion, null,
                download =>
                {
                    reported = true;
                    OnContentAssetDownloadSucceeded(download);
                },
                download =>
                {
                    reported = true;
                    // The assets service reports an unusable URL without a download object.
                    Failed(download?.FileUrl ?? request.remoteUrl, download?.Error);
                });
        }
        catch (Exception exception) when (!reported)
        {
            // An assets service that cannot start the download must not strand the slot or the caller.
            Failed(request.remoteUrl, exception.Message);
        }
    }

    private void Failed(string url, string? error)
    {
        AdData[] waiting = [];
        lock (requestLock)
        {
            activeDownloads--;
            failed++;
            if (requests.TryGetValue(url, out var request))
            {
                request.failed = true;
                waiting = request.elements.Distinct().ToArray();
            }
            Log.ErrorFormat("[CP] Could not download asset {0}", url);
            if (!string.IsNullOrEmpty(error))
                Log.InfoFormat("[CP] The download of {0} failed with: {1}", url, error);
            ProcessNextQueueElement();
        }
        if (waiting.Length > 0)
            DownloadFailed?.Invoke(url, waiting);
    }

    private static void SetLocalPath(AdData element, bool isContent, string path)
    {
        if (isContent)
            element.localContentAssetUrl = path;
        else
            element.localHostAssetUrl = path;
    }
}
