using System.Text.Json;
using System.Text.Json.Nodes;
using Ambrel;
using Ambrel.CrossPromo;
using Ambrel.Privacy;
using Device.Ads;
using Device.Android;
using Device.Android.StandIns;
using Platform.Core;
using Platform.Json;
using Services.Analytics;
using Services.Impressions;
using Services.Mechanisms;
using Services.RemoteConfig;

namespace Services.Inspector;

/// <summary>
/// The state of the services layer as the inspector shows it, section by section, in a form that
/// serializes to JSON: consents, parameters, the provider and what the ad network holds for it, the
/// mechanisms, the banner, impressions, analytics, the framework's services and cross-promotion.
/// </summary>
/// <remarks>
/// Main thread. Reading it changes nothing: no readiness question is asked of the provider (that
/// could start a load), so what it has cached is read from the ad network's side. Keys of tables
/// come in ordinal order, so equal runs give equal text.
/// </remarks>
public static class InspectorSnapshot
{
    /// <summary>How many of the latest analytics events are shown.</summary>
    public const int LastAnalyticsEvents = 8;


    public static Dictionary<string, object?> Capture(Engine engine) => new()
    {
        ["consent"] = Consent(),
        ["provider"] = Provider(engine),
        ["interstitial"] = Interstitial(),
        ["rewarded"] = Rewarded(),
        ["banner"] = Banner(),
        ["outcomes"] = AdsState.Summary(),
        ["impressions"] = Impressions(),
        ["analytics"] = Analytics(engine),
        ["crossPromo"] = CrossPromo(),
        ["framework"] = Framework(),
        ["parameters"] = Parameters(),
    };

    public static string ToJson(Engine engine) => PlainJson.Serialize(Capture(engine));

    private static Pebblo? Facade => ServicesState.Current.PebbloInstance;

    private static Dictionary<string, string> Consent()
    {
        var consent = Pebblo.consentService;
        return ConsentTypes.Singles.ToDictionary(t => t.ToString(), t => (consent?.GetConsentStatus(t) ?? ConsentStatus.Unknown).ToString());
    }

    private static Dictionary<string, object?> Provider(Engine engine)
    {
        var network = SimulatedAdNetwork.For(engine);
        return new Dictionary<string, object?>
        {
            ["name"] = Facade?.AdsProvider?.GetType().Name,
            ["noAds"] = Facade?.NoAds ?? false,
            ["interstitial"] = Latest(network, AdFormat.Interstitial),
            ["rewarded"] = Latest(network, AdFormat.Rewarded),
            ["banner"] = Latest(network, AdFormat.Banner),
            ["fullScreenAd"] = network.FullScreenAd?.ToString(),
        };
    }

    /// <summary>The network's latest ad of the format: what the provider has cached, is loading or shows.</summary>
    private static Dictionary<string, object?>? Latest(SimulatedAdNetwork network, AdFormat format) =>
        network.Requests.LastOrDefault(r => r.Format == format) is { } ad
            ? new Dictionary<string, object?> { ["id"] = ad.Id, ["state"] = ad.State.ToString(), ["network"] = ad.NetworkName.Length > 0 ? ad.NetworkName : null }
            : null;

    private static Dictionary<string, object?> Interstitial()
    {
        var mechanism = Facade?.InterstitialMechanism;
        return new Dictionary<string, object?>
        {
            ["interval"] = mechanism?.CpInterstitialInterval,
            ["normalAdsCounter"] = mechanism?.NormalAdsCounter,
            ["crossPromoLoaded"] = mechanism?.HasCpInterstitial,
        };
    }

    private static Dictionary<string, object?> Rewarded()
    {
        var mechanism = Facade?.RewardedMechanism;
        return new Dictionary<string, object?>
        {
            ["interval"] = mechanism?.CpRewardedInterval,
            ["normalAdsCounter"] = mechanism?.NormalAdsCounter,
            ["crossPromoLoaded"] = mechanism?.HasCpRewarded,
            ["showing"] = mechanism?.IsRewardedShowed(),
        };
    }

    private static Dictionary<string, object?>? Banner() => BannerMechanism.Instance is { } banner
        ? new Dictionary<string, object?>
        {
            ["wanted"] = banner.BannerShouldBeShowed,
            ["onScreen"] = banner.BannerOnScreen,
            ["crossPromoOnScreen"] = banner.XpigOnScreen,
            ["fullScreenAdShowing"] = banner.InterstitialOnScreen,
            ["shown"] = banner.Count,
            ["interval"] = banner.Interval,
            ["refreshSeconds"] = banner.RefreshTimer,
            ["secondsToRefresh"] = banner.SecondsToRefresh is { } left ? Math.Round(left, 1) : null,
            ["crossPromoSeconds"] = Math.Round(banner.XpigBannerTime, 1),
        }
        : null;

    private static Dictionary<string, object?> Impressions()
    {
        var tracker = ServicesState.Current.ImpressionTracker;
        return new Dictionary<string, object?>
        {
            ["queued"] = AdImpressionTracker.Queued,
            ["sent"] = AdImpressionTracker.Sent,
            ["sending"] = tracker?.IsSending ?? false,
            ["failures"] = tracker?.FailCount ?? 0,
            ["lifetimeRevenue"] = tracker is null ? null : Math.Round(tracker.LifetimeRevenue, 6),
        };
    }

    private static Dictionary<string, object?> Analytics(Engine engine)
    {
        var device = AndroidDevice.For(engine);
        IEnumerable<JsonObject> records = device.Classes.IsRegistered(AnalyticsStandIn.JavaClass)
            ? device.Classes.Get<AnalyticsStandIn>(AnalyticsStandIn.JavaClass).Records
            : [];
        var events = records.Where(r => (string?)r["type"] == "event").TakeLast(LastAnalyticsEvents).Select(Describe).ToArray();
        return new Dictionary<string, object?> { ["sent"] = FirebaseBinding.Sent, ["last"] = events };
    }

    /// <summary>"name(key=value, ...)", as one line of the panel.</summary>
    private static string Describe(JsonObject record)
    {
        var parameters = record["params"] as JsonObject;
        var text = parameters is { Count: > 0 } ? string.Join(", ", parameters.Select(p => $"{p.Key}={p.Value}")) : "";
        return text.Length > 0 ? $"{record["name"]}({text})" : $"{record["name"]}";
    }

    private static Dictionary<string, object?> CrossPromo()
    {
        if (Core.GetService<CrossPromoService>() is not { } service)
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

    private static IEnumerable<Dictionary<string, object>> Framework() =>
        Core.Initializer.Services.Select(s => new Dictionary<string, object>
        {
            ["service"] = (s.ServiceType ?? s.IdentifyingType).Name,
            ["initialized"] = s.IsServiceInitialized,
        });

    private static Dictionary<string, object> Parameters()
    {
        var local = Facade?.Configuration ?? new Dictionary<string, string>();
        var remote = FirebaseRemoteConfig.instance?.RemoteConfigs ?? new Dictionary<string, string>();
        var keys = local.Keys.Union(remote.Keys).Order(StringComparer.Ordinal);
        return new Dictionary<string, object>
        {
            ["local"] = Shown(local.Keys, k => local[k]),
            ["remote"] = Shown(remote.Keys, k => remote[k]),
            ["effective"] = Shown(keys, Pebblo.GetParameter),
        };
    }

    /// <summary>The parameters by key, with the values of keys and secrets hidden.</summary>
    private static SortedDictionary<string, string> Shown(IEnumerable<string> keys, Func<string, string> value)
    {
        var shown = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in keys)
            shown[key] = IsSecret(key) ? Hidden : value(key);
        return shown;
    }

    public const string Hidden = "(hidden)";

    /// <summary>A key or secret: its name says key or secret, unless it is a public key.</summary>
    public static bool IsSecret(string parameter) =>
        (parameter.Contains("key", StringComparison.OrdinalIgnoreCase) || parameter.Contains("secret", StringComparison.OrdinalIgnoreCase)) &&
        !parameter.Contains("public", StringComparison.OrdinalIgnoreCase);
}
