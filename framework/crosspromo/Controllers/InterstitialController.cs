namespace Ambrel.CrossPromo;

/// <summary>
/// The interstitial placements, the interstitials handed out (until the native side closes them),
/// and the routing of the native interstitial's events by ad identifier. Events for an unknown
/// identifier are warned about and otherwise harmless.
/// </summary>
/// <remarks>Main thread: the receiver's messages and the event entry arrive there.</remarks>
public sealed class InterstitialController : WebViewAdControllerBase<Interstitial>
{
    public const string ReceiverName = "core_CrossPromo_Interstitials";

    private readonly Dictionary<string, Interstitial> activeAds = new(StringComparer.Ordinal);
    private InterstitialCommunication? platformProxy;

    public InterstitialController(CrossPromoService service)
        : base(service)
    {
    }

    public static InterstitialController? Controller => controller;

    // Class-level in the native protocol's contract, and kept per run.
    private static InterstitialController? controller
    {
        get => CrossPromoRuntime.Current?.Interstitial;
        set => CrossPromoRuntime.Required.Interstitial = value;
    }

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;

    /// <summary>The interstitials handed out and not closed, by identifier; ads never shown stay for the run.</summary>
    public IReadOnlyDictionary<string, Interstitial> ActiveAds => activeAds;

    protected override IDictionary<string, Interstitial> AdsById => activeAds;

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

    protected override Interstitial CreateAd(string id, AdData ad, string placement) =>
        new(Service, id, ad.localHostAssetUrl, ad.localContentAssetUrl, ad.ToDisplayedAdInfo(placement));

    public void OnAdHidden(string id)
    {
        if (activeAds.Remove(id ?? "", out var ad))
            ad.OnClosed();
        else
            WarnNoLongerAvailable("a 'hidden'");
    }

    public static void OnAndroidAdEventReceived(string adId, string eventId, string data) => HandleAdEvent(adId, eventId, data);

    /// <summary>The native interstitial's events: "shown" (data "true" for success), "click", "hidden".</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) => DispatchAdEvent(controller, adId, eventId, data);

    protected override bool HandleUnitEvent(string adId, string eventId, string data)
    {
        if (eventId != "hidden")
            return false;
        OnAdHidden(adId);
        return true;
    }
}
