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
public sealed class RewardedController : AdUnitControllerBase
{
    private readonly ConcurrentDictionary<string, Rewarded> activeAds = new(StringComparer.Ordinal);
    private readonly AdIdentifiers identifiers = new((int)AdUnit.Rewarded);

    public RewardedController(CrossPromoService service)
        : base(service)
    {
    }

    public static RewardedController? Controller => controller;

    // Class-level in the native protocol's contract, and kept per framework context.
    private static RewardedController? controller
    {
        get => CrossPromoRuntime.Current.Rewarded;
        set => CrossPromoRuntime.Current.Rewarded = value;
    }

    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;

    public IReadOnlyDictionary<string, Rewarded> ActiveAds => activeAds;

    public override void Initialize() => controller = this;

    public override void Deinitialize()
    {
        if (controller == this)
            controller = null;
    }

    public override IAd? GetAdForPlacement(string placement)
    {
        var ad = NextReadyAd(placement);
        if (ad is null)
            return null;
        var id = identifiers.Next();
        var rewarded = new Rewarded(Service, id, ad.localHostAssetUrl, ad.localContentAssetUrl, ad.ToDisplayedAdInfo(placement));
        activeAds[id] = rewarded;
        return rewarded;
    }

    public void OnAdExecuted(string id, bool success)
    {
        if (activeAds.TryGetValue(id ?? "", out var ad))
            ad.OnShowResult(success);
        else
            Log.Warning("Received an 'executed' event for rewarded which is no longer available.");
    }

    public void OnAdClicked(string id)
    {
        if (activeAds.TryGetValue(id ?? "", out var ad))
            ad.Click();
        else
            Log.Warning("Received a 'clicked' event for rewarded which is no longer available.");
    }

    public void OnAdHidden(string id, bool grantReward)
    {
        if (activeAds.TryRemove(id ?? "", out var ad))
            ad.HideWithResult(grantReward);
        else
            Log.Warning("Received a 'hidden' event for rewarded which is no longer available.");
    }

    public static void OnAndroidAdEventReceived(string adId, string eventId, string data) => HandleAdEvent(adId, eventId, data);

    /// <summary>The listener's events: "shown" (data: success), "click", "hidden" (data: reward earned).</summary>
    public static void HandleAdEvent(string adId, string eventId, string data)
    {
        var current = controller;
        if (current is null)
        {
            Log.Error("[CP] Rewarded event received, but the controller is not set!");
            return;
        }
        switch (eventId)
        {
            case "shown":
                current.OnAdExecuted(adId, AdEventData.ParseBool(data));
                break;
            case "click":
                current.OnAdClicked(adId);
                break;
            case "hidden":
                current.OnAdHidden(adId, AdEventData.ParseBool(data));
                break;
            default:
                Log.Error("[CP] Unrecognized ad event " + eventId + " for rewarded with id " + adId + " and data: " + data);
                break;
        }
    }
}
