namespace Ambrel.CrossPromo;

/// <summary>
/// The interstitial placements, the interstitials handed out (until the native side closes them),
/// and the routing of the native interstitial's events by ad identifier. Events for an unknown
/// identifier are warned about and otherwise harmless.
/// </summary>
/// <remarks>Main thread: the receiver's messages and the event entry arrive there.</remarks>
public sealed class InterstitialController : AdUnitControllerBase
{
    public const string ReceiverName = "core_CrossPromo_Interstitials";

    private readonly Dictionary<string, Interstitial> activeAds = new(StringComparer.Ordinal);
    private readonly AdIdentifiers identifiers = new((int)AdUnit.Interstitial);
    private InterstitialCommunication? platformProxy;

    public InterstitialController(CrossPromoService service)
        : base(service)
    {
    }

    public static InterstitialController? Controller => controller;

    // Class-level in the native protocol's contract, and kept per framework context.
    private static InterstitialController? controller
    {
        get => CrossPromoRuntime.Current.Interstitial;
        set => CrossPromoRuntime.Current.Interstitial = value;
    }

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;

    /// <summary>The interstitials handed out and not closed, by identifier; ads never shown stay for the run.</summary>
    public IReadOnlyDictionary<string, Interstitial> ActiveAds => activeAds;

    public override void Initialize()
    {
        controller = this;
        platformProxy = NativeProxyUtility.GetOrAddNativeProxy<InterstitialCommunication>(ReceiverName);
        platformProxy.controller = this;
    }

    public override void Deinitialize()
    {
        if (controller == this)
            controller = null;
        if (platformProxy is { IsDestroyed: false })
            platformProxy.controller = null;
        platformProxy = null;
        NativeProxyUtility.RemoveNativeProxy<InterstitialCommunication>(ReceiverName);
    }

    public override IAd? GetAdForPlacement(string placement)
    {
        var ad = NextReadyAd(placement);
        if (ad is null)
            return null;
        var id = identifiers.Next();
        var interstitial = new Interstitial(Service, id, ad.localHostAssetUrl, ad.localContentAssetUrl, ad.ToDisplayedAdInfo(placement));
        activeAds[id] = interstitial;
        return interstitial;
    }

    public void OnAdExecuted(string id, bool success)
    {
        if (activeAds.TryGetValue(id ?? "", out var ad))
            ad.OnShowResult(success);
        else
            Log.Warning("Received an 'executed' event for interstitial which is no longer available.");
    }

    public void OnAdClicked(string id)
    {
        if (activeAds.TryGetValue(id ?? "", out var ad))
            ad.Click();
        else
            Log.Warning("Received a 'clicked' event for interstitial which is no longer available.");
    }

    public void OnAdHidden(string id)
    {
        if (activeAds.Remove(id ?? "", out var ad))
            ad.OnClosed();
        else
            Log.Warning("Received a 'hidden' event for interstitial which is no longer available.");
    }

    public static void OnAndroidAdEventReceived(string adId, string eventId, string data) => HandleAdEvent(adId, eventId, data);

    /// <summary>The native interstitial's events: "shown" (data "true" for success), "click", "hidden".</summary>
    public static void HandleAdEvent(string adId, string eventId, string data)
    {
        var current = controller;
        if (current is null)
        {
            Log.Error("[CP] Interstitial event received, but the controller is not set!");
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
                current.OnAdHidden(adId);
                break;
            default:
                Log.Error("[CP] Unrecognized ad event " + eventId + " for interstitial with id " + adId + " and data: " + data);
                break;
        }
    }
}
