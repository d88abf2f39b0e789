using Ambrel;
using Ambrel.CrossPromo;

namespace Services.Reporting;

/// <summary>
/// The framework's cross-promotion service as the services layer sees it: its counts for the
/// summary, and for the inspector each placement's queue and what its creatives wait for.
/// </summary>
internal sealed class CrossPromoReporter : IServicesReporter
{
    public void Report(ServicesReport report)
    {
        var service = Core.GetService<CrossPromoService>();
        report.Summary["crossPromo"] = service?.Summary();
        report.Inspector["crossPromo"] = Inspect(service);
    }

    private static Dictionary<string, object?> Inspect(CrossPromoService? service)
    {
        if (service is null)
            return new Dictionary<string, object?> { ["initialized"] = false };
        var downloads = service.AssetsDownloadManager;
        var requests = downloads.Requests;
        return new Dictionary<string, object?>
        {
            ["initialized"] = service.IsInitialized,
            ["placements"] = Placements(service, requests),
            ["downloads"] = new Dictionary<string, int>
            {
                ["active"] = downloads.ActiveDownloads,
                ["pending"] = downloads.PendingCount,
                ["succeeded"] = downloads.SucceededDownloads,
                ["failed"] = downloads.FailedDownloads,
            },
            ["downloading"] = requests.Where(IsInFlight)
                .Select(r => $"{Names(r.elements)} {(r.isContent ? "content" : "page")}")
                .Order(StringComparer.Ordinal).ToArray(),
            ["impressions"] = service.ImpressionsTracked,
            ["clicks"] = service.ClicksHandled,
        };
    }

    private static bool IsInFlight(AssetRequest request) => request is { isBeingDownloaded: true, failed: false, localUrl.Length: 0 };

    private static string Names(IEnumerable<AdData> ads) => string.Join("/", ads.Select(a => a.name.Length > 0 ? a.name : a.internalIdentifier).Distinct());

    /// <summary>
    /// Each placement's queue ("Unit/placement"), one row per ad in rotation order: "&gt;" on the
    /// ad the queue offers next, its name and what it waits for.
    /// </summary>
    /// <remarks>Read from the queues' snapshots: asking the controller for the next ready ad would move its rotation.</remarks>
    private static SortedDictionary<string, object> Placements(CrossPromoService service, IReadOnlyList<AssetRequest> requests)
    {
        var byUrl = requests.ToDictionary(r => r.remoteUrl, StringComparer.Ordinal);
        var placements = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var unit in Enum.GetValues<AdUnit>())
        {
            if (service.GetAdUnitController(unit) is not AdUnitControllerBase controller)
                continue;
            foreach (var (placement, queue) in controller.PlacementQueues)
            {
                // The rotation index may stand one past the end until the queue is next asked, which starts it over.
                var next = queue.Ads.Count > 0 ? queue.CurrentAdIndex % queue.Ads.Count : -1;
                placements[$"{unit}/{placement}"] = queue.Ads.Select((ad, i) => new Dictionary<string, string>
                {
                    ["next"] = i == next ? ">" : " ",
                    ["ad"] = ad.name.Length > 0 ? ad.name : ad.internalIdentifier,
                    ["state"] = Readiness(ad, byUrl),
                }).ToArray();
            }
        }
        return placements;
    }

    /// <summary>"ready", or the worst of its two files: "failed", "downloading", "queued", or "not asked" before its turn to be fetched.</summary>
    private static string Readiness(AdData ad, Dictionary<string, AssetRequest> byUrl)
    {
        if (ad.IsReady)
            return "ready";
        // A file another ad already fetched counts only once this ad asked for it too.
        var files = new[] { (ad.remoteHostAssetUrl, ad.HostAssetReady), (ad.remoteContentAssetUrl, ad.ContentAssetReady) }
            .Where(f => !f.Item2)
            .Select(f => byUrl.GetValueOrDefault(f.Item1))
            .Where(r => r is not null && r.elements.Contains(ad))
            .ToArray();
        if (files.Any(r => r is { failed: true }))
            return "failed";
        if (files.Any(r => r is not null && IsInFlight(r)))
            return "downloading";
        return files.Any(r => r is not null) ? "queued" : "not asked";
    }
}
