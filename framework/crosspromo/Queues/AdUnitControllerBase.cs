namespace Ambrel.CrossPromo;

/// <summary>
/// The placement queues every controller shares: a waterfall replaces them all, prewarms each, and
/// makes the controller available for the rest of the run. The units' controllers add how ads are
/// made and how the native side's events reach them.
/// </summary>
/// <remarks>Waterfalls and requests arrive on the main thread; download completions only write the ads' local paths.</remarks>
public abstract class AdUnitControllerBase : IAdUnitController
{
    protected readonly Dictionary<string, AdQueue> placementQueues = new(StringComparer.Ordinal);

    protected AdUnitControllerBase(CrossPromoService service)
    {
        Service = service;
        service.AssetsDownloadManager.DownloadFailed += PrewarmInPlaceOf;
    }

    public CrossPromoService Service { get; }

    public abstract AdUnit SupportedAdUnit { get; }

    /// <summary>Whether this unit's ads need a host page: the web-view units do, the embedded square plays its video itself.</summary>
    protected virtual bool RequiresHostContent => true;

    public bool IsAvailable { get; private set; }

    /// <summary>The queues by placement, for inspectors and tests.</summary>
    public IReadOnlyDictionary<string, AdQueue> PlacementQueues => placementQueues;

    public virtual void Initialize()
    {
    }

    public virtual void Deinitialize()
    {
    }

    public virtual IAd? GetAdForPlacement(string placement) => null;

    public void SetWaterfallsData(IReadOnlyList<WaterfallEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        Log.InfoFormat(string.Format("[CP] Received waterfalls for {0}. Entries: {{0}}", SupportedAdUnit), entries.Count);
        // The old queues go; downloads they started carry on and fill ads nobody offers any more.
        placementQueues.Clear();
        foreach (var entry in entries)
        {
            ArgumentNullException.ThrowIfNull(entry, nameof(entries));
            var ad = AdData.From(entry);
            var placement = entry.targetPlacement ?? "";
            if (!placementQueues.TryGetValue(placement, out var queue))
                placementQueues[placement] = queue = new AdQueue(placement, Service.CanShowAd, Service.AssetsDownloadManager);
            queue.Add(ad);
        }
        Log.InfoFormat("[CP] Finished setting waterfalls data for {0}", SupportedAdUnit);
        var inAdvance = Service.GetAdUnitConfiguration(SupportedAdUnit).adsDownloadedInAdvance;
        foreach (var queue in placementQueues.Values.ToArray())
            queue.StartDownloadingAssets(inAdvance);
        IsAvailable = true;
    }

    /// <summary>The ads of every placement that could be offered now: ready, not rejected, with what the unit requires.</summary>
    public int ReadyAdCount => placementQueues.Values.Sum(queue => queue.Ads.Count(ad =>
        ad.IsReady && ad.remoteContentAssetUrl.Length > 0 && (!RequiresHostContent || ad.remoteHostAssetUrl.Length > 0) && Service.CanShowAd(ad.FilterArgs)));

    /// <remarks>Asks with the same requirements as <see cref="GetAdForPlacement"/>, so an available ad can also be had.</remarks>
    public bool IsAdAvailableForPlacement(string placement) => NextReadyAd(placement) is not null;

    public void AdvanceQueue(string placement)
    {
        if (string.IsNullOrEmpty(placement))
            throw new ArgumentNullException(nameof(placement));
        if (placementQueues.TryGetValue(placement, out var queue))
            queue.Advance();
    }

    /// <summary>A queue whose ad lost its creative fetches the next ad in its place, so that the ads downloaded in advance stay as many.</summary>
    private void PrewarmInPlaceOf(string url, IReadOnlyList<AdData> ads)
    {
        foreach (var queue in placementQueues.Values.ToArray())
        {
            if (ads.Any(queue.Contains))
                queue.QueueNextAdForDownload();
        }
    }

    /// <summary>The placement's next ready ad with what this unit requires, or null.</summary>
    protected AdData? NextReadyAd(string placement)
    {
        if (!IsAvailable || placement is null || !placementQueues.TryGetValue(placement, out var queue))
            return null;
        return queue.GetNextReadyQueueElement(RequiresHostContent, requireAssetContent: true);
    }
}
