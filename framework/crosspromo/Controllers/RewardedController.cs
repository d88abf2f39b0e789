using System.Collections.Concurrent;

namespace Ambrel.CrossPromo;

/// <summary>
/// The rewarded placements, the rewarded ads handed out (until the native side closes them), and
/// the routing of the listener's events by ad identifier. Events for an unknown identifier are
/// warned about and otherwise harmless.
/// </summary>
/// <remarks>
/// The listener may call from any thread the native library uses, so the table is concurrent; the
/// ad's events are raised on that thread.
/// </remarks>
public sealed class RewardedController : WebViewAdControllerBase<Rewarded>
{
    private readonly ConcurrentDictionary<string, Rewarded> activeAds = new(StringComparer.Ordinal);

    public RewardedController(CrossPromoService service)
        : base(service)
    {
    }

    public static RewardedController? Controller => controller;

    // Class-level in the native protocol's contract, and kept per run.
    private static RewardedController? controller
    {
        get => CrossPromoRuntime.Current?.Rewarded;
        set => CrossPromoRuntime.Required.Rewarded = value;
    }

    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;

    public IReadOnlyDictionary<string, Rewarded> ActiveAds => activeAds;

    protected override IDictionary<string, Rewarded> AdsById => activeAds;

    public override void Initialize() => controller = this;

    public override void Deinitialize()
    {
        if (controller == this)
            controller = null;
    }

    protected override Rewarded CreateAd(string id, AdData ad, string placement) =>
        new(Service, id, ad.localHostAssetUrl, ad.localContentAssetUrl, ad.ToDisplayedAdInfo(placement));

    public void OnAdHidden(string id, bool grantReward)
    {
        if (activeAds.TryRemove(id ?? "", out var ad))
            ad.HideWithResult(grantReward);
        else
            WarnNoLongerAvailable("a 'hidden'");
    }

    public static void OnAndroidAdEventReceived(string adId, string eventId, string data) => HandleAdEvent(adId, eventId, data);

    /// <summary>The listener's events: "shown" (data: success), "click", "hidden" (data: reward earned).</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) => DispatchAdEvent(controller, adId, eventId, data);

    protected override bool HandleUnitEvent(string adId, string eventId, string data)
    {
        if (eventId != "hidden")
            return false;
        OnAdHidden(adId, AdEventData.ParseBool(data));
        return true;
    }
}
