namespace Ambrel.CrossPromo;

/// <summary>
/// The ads of one placement in waterfall order, and which one is offered next. The list is never
/// reordered: a rotation index walks it, ads found due but not ready are remembered and preferred
/// once they are ready, and ads the filter rejects are skipped (and never downloaded). Choosing an
/// ad does not move the rotation; only <see cref="Advance"/> (an impression) does.
/// </summary>
/// <remarks>
/// <see cref="queueLock"/> guards the list, the index and the not-ready list. It is held while the
/// download manager is called, so the order is always this lock, then the manager's.
/// </remarks>
public sealed class AdQueue
{
    /// <summary>The download priority of every creative a queue asks for.</summary>
    public const int DownloadPriority = 2;

    public readonly string placementId;
    private readonly List<AdData> queue = new();
    private int currentAdIndex;
    private readonly List<int> notReadyElements = new();
    private readonly object queueLock = new();
    private volatile bool isAnyAdReady;

    private readonly Func<AdFilterArgs, bool> canShowAd;
    private readonly AssetsDownloadManager downloads;

    public AdQueue(string placementId, Func<AdFilterArgs, bool> canShowAd, AssetsDownloadManager downloads)
    {
        this.placementId = placementId;
        this.canShowAd = canShowAd;
        this.downloads = downloads;
    }

    public int Count
    {
        get
        {
            lock (queueLock)
                return queue.Count;
        }
    }

    public int CurrentAdIndex
    {
        get
        {
            lock (queueLock)
                return currentAdIndex;
        }
    }

    /// <summary>A snapshot of the indexes remembered as due but not ready, in order.</summary>
    public IReadOnlyList<int> NotReadyElements
    {
        get
        {
            lock (queueLock)
                return notReadyElements.ToArray();
        }
    }

    /// <summary>A snapshot of the ads, in waterfall order.</summary>
    public IReadOnlyList<AdData> Ads
    {
        get
        {
            lock (queueLock)
                return queue.ToArray();
        }
    }

    public bool IsAnyAdReady => isAnyAdReady;

    public void Add(AdData ad)
    {
        lock (queueLock)
            queue.Add(ad);
    }

    /// <summary>Runs up to <paramref name="adsDownloadedInAdvance"/> prewarm passes, each queuing the creatives of at most one ad.</summary>
    public void StartDownloadingAssets(int adsDownloadedInAdvance)
    {
        Log.InfoFormat("[CP] Starting assets prewarm for placement {0}", placementId);
        int count;
        lock (queueLock)
            count = queue.Count;
        for (var i = 0; i < Math.Min(adsDownloadedInAdvance, count); i++)
            QueueNextAdForDownload();
    }

    /// <summary>
    /// Queues the missing creatives of the first ad, in list order, that is not ready, not rejected,
    /// and not already waiting for its downloads. An ad whose file is downloading is found again: its
    /// request gets the ad attached once more, and the walk stops there. An ad whose file failed is
    /// passed over, as it cannot become ready in this run: otherwise one bad creative would keep
    /// every ad after it from being fetched.
    /// </summary>
    public void QueueNextAdForDownload()
    {
        lock (queueLock)
        {
            foreach (var ad in queue)
            {
                if (ad.IsReady || !canShowAd(ad.FilterArgs) || HasFailedFile(ad))
                    continue;
                var queued = false;
                if (!ad.ContentAssetReady && !downloads.IsQueued(ad.remoteContentAssetUrl))
                {
                    downloads.QueueAssetDownload(ad.remoteContentAssetUrl, isContent: true, ad, DownloadPriority);
                    queued = true;
                }
                if (!ad.HostAssetReady && !downloads.IsQueued(ad.remoteHostAssetUrl))
                {
                    downloads.QueueAssetDownload(ad.remoteHostAssetUrl, isContent: false, ad, DownloadPriority);
                    return;
                }
                if (queued)
                    return;
            }
        }
    }

    public bool Contains(AdData ad)
    {
        lock (queueLock)
            return queue.Contains(ad);
    }

    private bool HasFailedFile(AdData ad) =>
        (!ad.ContentAssetReady && downloads.HasFailed(ad.remoteContentAssetUrl)) || (!ad.HostAssetReady && downloads.HasFailed(ad.remoteHostAssetUrl));

    public bool IsNextAdAvailable(bool requireHostContent, bool requireAssetContent) =>
        GetNextReadyQueueElement(requireHostContent, requireAssetContent) is not null;

    /// <summary>The ad to offer now, or null: first a remembered not-ready ad that has become ready, else the first ready one from the rotation index on.</summary>
    public AdData? GetNextReadyQueueElement(bool requireHostContent, bool requireAssetContent)
    {
        if (!isAnyAdReady)
        {
            lock (queueLock)
            {
                for (var i = 0; i < queue.Count && !isAnyAdReady; i++)
                    isAnyAdReady = Passes(i, requireHostContent, requireAssetContent, record: false);
            }
            if (!isAnyAdReady)
                return null;
        }
        lock (queueLock)
        {
            if (currentAdIndex >= queue.Count)
                currentAdIndex = 0;
            for (var n = 0; n < notReadyElements.Count; n++)
            {
                var index = notReadyElements[n];
                if (Passes(index, requireHostContent, requireAssetContent, record: false))
                {
                    notReadyElements.RemoveAt(n);
                    return queue[index];
                }
            }
            for (var n = 0; n < queue.Count; n++)
            {
                if (!notReadyElements.Contains(currentAdIndex) && Passes(currentAdIndex, requireHostContent, requireAssetContent, record: true))
                    return queue[currentAdIndex];
                currentAdIndex = (currentAdIndex + 1) % queue.Count;
            }
            return null;
        }
    }

    /// <summary>Moves the rotation on by one ad and prewarms the next.</summary>
    public void Advance()
    {
        lock (queueLock)
        {
            currentAdIndex++;
            QueueNextAdForDownload();
        }
    }

    /// <summary>The readiness test of the ad at <paramref name="index"/>; with <paramref name="record"/> a not-ready ad is remembered.</summary>
    private bool Passes(int index, bool requireHostContent, bool requireAssetContent, bool record)
    {
        if (index < 0 || index >= queue.Count)
            return false;
        var ad = queue[index];
        if ((requireHostContent && ad.remoteHostAssetUrl.Length == 0) || (requireAssetContent && ad.remoteContentAssetUrl.Length == 0))
            return false;
        if (!canShowAd(ad.FilterArgs))
            return false;
        if (ad.IsReady)
            return true;
        if (record)
            notReadyElements.Add(index);
        return false;
    }
}
