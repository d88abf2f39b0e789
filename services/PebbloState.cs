using Device.Ads;
using Device.Store;
using Platform.Core;
using Services.Reporting;

namespace Services;

/// <summary>
/// The facade's class-level state in one run: the facade component and whether it was destroyed,
/// the purchases waiting for attribution, whether ad initialization has begun, and the facade's
/// start-up events. It reports the chosen provider and the ad mechanisms.
/// </summary>
/// <remarks>Main thread, like the facade; a fresh run starts with a fresh one.</remarks>
public sealed class PebbloState(Engine engine) : RunState<PebbloState>(engine), IServicesReporter
{
    internal Pebblo? Instance;
    internal bool WasDestroyed;
    internal bool InitializationComplete;
    internal readonly Queue<Purchase> PurchaseQueue = new();
    internal readonly RunEvent InitializationStart = new();
    internal readonly RunEvent FbInitComplete = new();

    public void Report(ServicesReport report)
    {
        report.Summary["provider"] = Instance?.AdsProvider?.GetType().Name;
        report.Summary["initializationComplete"] = InitializationComplete;
        report.Inspector["provider"] = Provider();
        report.Inspector["interstitial"] = Interstitial();
        report.Inspector["rewarded"] = Rewarded();
    }

    /// <summary>The provider and what the ad network holds for it, read from the network's side: asking the provider could start a load.</summary>
    private Dictionary<string, object?> Provider()
    {
        var network = SimulatedAdNetwork.For(Engine);
        return new Dictionary<string, object?>
        {
            ["name"] = Instance?.AdsProvider?.GetType().Name,
            ["noAds"] = Instance?.NoAds ?? false,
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

    private Dictionary<string, object?> Interstitial()
    {
        var mechanism = Instance?.InterstitialMechanism;
        return new Dictionary<string, object?>
        {
            ["interval"] = mechanism?.CpInterstitialInterval,
            ["normalAdsCounter"] = mechanism?.NormalAdsCounter,
            ["crossPromoLoaded"] = mechanism?.HasCpInterstitial,
        };
    }

    private Dictionary<string, object?> Rewarded()
    {
        var mechanism = Instance?.RewardedMechanism;
        return new Dictionary<string, object?>
        {
            ["interval"] = mechanism?.CpRewardedInterval,
            ["normalAdsCounter"] = mechanism?.NormalAdsCounter,
            ["crossPromoLoaded"] = mechanism?.HasCpRewarded,
            ["showing"] = mechanism?.IsRewardedShowed(),
        };
    }
}
