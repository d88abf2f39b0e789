namespace Ambrel.CrossPromo;

/// <summary>
/// The banner placements, the banners handed out (until the native side unloads them), and the
/// routing of the native banner's events by ad identifier. Events for an unknown identifier are
/// ignored.
/// </summary>
/// <remarks>Main thread: the receiver's messages and the event entry arrive there.</remarks>
public sealed class BannerController : WebViewAdControllerBase<Banner>
{
    public const string ReceiverName = "core_CrossPromo_banners";

    private readonly Dictionary<string, Banner> banners = new(StringComparer.Ordinal);
    private BannerCommunication? bannerCommunication;

    public BannerController(CrossPromoService service)
        : base(service)
    {
    }

    /// <summary>The initialised controller the native events go to, or null.</summary>
    public static BannerController? Controller => controller;

    // Class-level in the native protocol's contract, and kept per run.
    private static BannerController? controller
    {
        get => CrossPromoRuntime.Current?.Banner;
        set => CrossPromoRuntime.Required.Banner = value;
    }

    public override AdUnit SupportedAdUnit => AdUnit.Banner;

    /// <summary>The banners handed out and not unloaded, by identifier.</summary>
    public IReadOnlyDictionary<string, Banner> Banners => banners;

    protected override IDictionary<string, Banner> AdsById => banners;

    protected override bool WarnsOnUnknownAd => false;

    public override void Initialize()
    {
        controller = this;
        bannerCommunication = NativeProxyUtility.GetOrAddNativeProxy<BannerCommunication>(ReceiverName);
        bannerCommunication.controller = this;
    }

    public override void Deinitialize()
    {
        if (controller == this)
            controller = null;
        if (bannerCommunication is { IsDestroyed: false })
            bannerCommunication.controller = null;
        bannerCommunication = null;
        NativeProxyUtility.RemoveNativeProxy<BannerCommunication>(ReceiverName);
    }

    protected override Banner CreateAd(string id, AdData ad, string placement) =>
        new(Service, id, ad.localHostAssetUrl, ad.localContentAssetUrl, ad.ToDisplayedAdInfo(placement));

    /// <summary>Another banner replaced this one natively: it is disposed without a native call.</summary>
    public void OnAdOverriden(string id)
    {
        Log.Warning("[CP] You've shown another banner w/o properly destroying previous banner.");
        if (banners.TryGetValue(id ?? "", out var banner))
            banner.MarkDisposed();
    }

    public void OnBannerUnloaded(string id) => banners.Remove(id ?? "");

    public static void OnAndroidAdEventReceived(string adId, string eventId, string data) => HandleAdEvent(adId, eventId, data);

    /// <summary>The native banner's events: "shown" (data "true" for success), "click", "override", "unloaded", "hidden".</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) => DispatchAdEvent(controller, adId, eventId, data);

    protected override bool HandleUnitEvent(string adId, string eventId, string data)
    {
        switch (eventId)
        {
            case "override":
                OnAdOverriden(adId);
                return true;
            case "unloaded":
                OnBannerUnloaded(adId);
                return true;
            case "hidden":
                Log.Info("[CP] Banner hidden.");
                return true;
            default:
                return false;
        }
    }
}
