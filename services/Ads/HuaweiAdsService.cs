using Ambrel;
using Device.Android;

namespace Services.Ads;

/// <summary>
/// The provider for the Huawei-store build, over the publisher's native Huawei-ads plug-in. It is a
/// plain object: the plug-in's callbacks reach it through <see cref="HuaweiAdsComponent"/> on the
/// receiver object the plug-in names, where its delayed loads also run. It keeps one interstitial
/// (with automatic caching on) and one rewarded video loading in the background, waiting 0.5 seconds
/// before the first load and doubling the wait after every failed one (1, 2, 4 … seconds) until a
/// load succeeds.
/// </summary>
/// <remarks>
/// Main thread only. Display events carry the Huawei ad-unit id as placement, not the game's. A
/// show request without a loaded video fails at once, inside the call. Every show of a rewarded
/// video ends in exactly one of success, cancel or fail: an outcome the plug-in reports after the
/// first one for the same show is logged and dropped.
/// </remarks>
public sealed class HuaweiAdsService : IAdsProvider
{
    public const string JavaClassName = "com.fernhollow.plugins.huawei.ads.HuaweiAds";
    public const string ReceiverNameField = "CALLBACK_OBJECT_NAME";
    public const float STARTING_INTERSTITIAL_LOAD_DELAY = 0.5f;
    public const float STARTING_VIDEO_LOAD_DELAY = 0.5f;

    private NativeClass? javaClass;
    private NativeObject? javaObject;
    private string receiverObjectName = "";
    private HuaweiAdsComponent? receiver;
    private bool hasConsent;
    private string interstitialId = "";
    private string videoId = "";
    private string bannerId = "";
    private bool shouldAutoloadInterstitials;
    private bool videoOutcomePending;

    /// <summary>Real seconds before the next background interstitial load.</summary>
    public float interstitialLoadDelay = STARTING_INTERSTITIAL_LOAD_DELAY;

    /// <summary>Real seconds before the next background video load.</summary>
    public float videoLoadDelay = STARTING_VIDEO_LOAD_DELAY;

    public event Action? AdFailEvent;

    public event Action? EndOfAdEvent;

    public event Action? InterstitialCachedSuccessfulEvent;

    public event Action? InterstitialCachedFailEvent;

    public event Action<string>? InterstitialDisplayEvent;

    public event Action? InterstitialClickedEvent;

    /// <summary>Never raised: this plug-in does not announce its requests.</summary>
    public event Action? GetInterstitialRequestEvent
    {
        add { }
        remove { }
    }

    public event Action? VideoCachedSuccessfulEvent;

    public event Action? VideoCachedFailEvent;

    public event Action<string>? VideoDisplayEvent;

    public event Action? VideoSuccessEvent;

    public event Action<string>? VideoFailEvent;

    public event Action? VideoCaneceledEvent;

    public event Action? VideoClickEvent;

    /// <summary>Never raised: this plug-in does not announce its requests.</summary>
    public event Action? GetVideoRequestEvent
    {
        add { }
        remove { }
    }

    public event Action? BannerShowEvent;

    public event Action? BannerHideEvent;

    public event Action? BannerIsNotShownEvent;

    public event Action<string>? ClickOnBannerEvent;

    /// <summary>The scene object the plug-in reports to; empty before <see cref="Initialize"/>.</summary>
    public string ReceiverObjectName => receiverObjectName;

    public bool ShouldAutoloadInterstitials => shouldAutoloadInterstitials;

    public void SetConsent(bool consent)
    {
        LogOperation(nameof(SetConsent));
        hasConsent = consent;
    }

    /// <summary>Starts the plug-in with the ad units of the local configuration; the ids passed in are not used.</summary>
    public void Initialize(IReadOnlyList<string> ids, bool autoInterstitialCaching)
    {
        LogOperation(nameof(Initialize));
        shouldAutoloadInterstitials = autoInterstitialCaching;
        try
        {
            javaClass = new NativeClass(JavaClassName);
            javaObject = javaClass.CallStatic<NativeObject>("getInstance");
            receiverObjectName = javaClass.GetStatic<string>(ReceiverNameField);
            receiver = NativeProxyUtility.GetOrAddNativeProxy<HuaweiAdsComponent>(receiverObjectName);
            receiver.Service = this;
            interstitialId = Pebblo.GetLocalParameter("HUAWEI_ADS_INTERSTITIAL_ID");
            videoId = Pebblo.GetLocalParameter("HUAWEI_ADS_VIDEO_ID");
            bannerId = Pebblo.GetLocalParameter("HUAWEI_ADS_BANNER_ID");
            javaObject.Call("initialize", interstitialId, videoId, bannerId);
            javaObject.Call("setTestMode", Pebblo.GetLocalParameter("HUAWEI_ADS_TEST_MODE").ToLowerInvariant() == "true");
            javaObject.Call("setConsent", hasConsent);
        }
        catch (NativeInteropException exception)
        {
            // Without the plug-in there are no ads: every question answers false and shows fail.
            ServicesLog.Error(nameof(HuaweiAdsService), nameof(Initialize), exception.Message);
            javaObject = null;
            return;
        }
        if (shouldAutoloadInterstitials)
            LoadInterstitialInBackground();
        LoadVideoInBackground();
    }

    public void StartCachingInterstitial()
    {
        LogOperation(nameof(StartCachingInterstitial));
        Call("loadInterstitial");
    }

    public bool IsInterstitialReady(string placement)
    {
        LogOperation(nameof(IsInterstitialReady));
        return Ask("isInterstitialLoaded");
    }

    /// <summary>Shows the loaded interstitial; without one it starts a load (unless one is under way) and reports nothing.</summary>
    public void ShowAdWithLocation(string placement)
    {
        LogOperation(nameof(ShowAdWithLocation));
        if (Ask("isInterstitialLoaded"))
            Call("showInterstitial");
        else if (!Ask("isInterstitialLoading"))
            Call("loadInterstitial");
    }

    public bool IsVideoAvailable(string placement)
    {
        LogOperation(nameof(IsVideoAvailable));
        return Ask("isRewardedVideoLoaded");
    }

    public bool IsVideoShowed()
    {
        LogOperation(nameof(IsVideoShowed));
        return Ask("isRewardedVideoShown");
    }

    public void ShowVideo(string placement)
    {
        LogOperation(nameof(ShowVideo));
        if (!Ask("isRewardedVideoLoaded"))
        {
            Raise(VideoFailEvent, videoId, nameof(VideoFailEvent));
            return;
        }
        videoOutcomePending = true;
        Call("showRewardedVideo");
    }

    public void ShowBanner()
    {
        LogOperation(nameof(ShowBanner));
        Call(Ask("isBannerLoaded") ? "showBanner" : "loadBanner");
    }

    public void HideBanner()
    {
        LogOperation(nameof(HideBanner));
        Call("hideBanner");
    }

    // The plug-in's callbacks, forwarded by the receiver on the main thread.

    internal void OnInterstitialLoadSucceeded()
    {
        Raise(InterstitialCachedSuccessfulEvent, nameof(InterstitialCachedSuccessfulEvent));
        interstitialLoadDelay = STARTING_INTERSTITIAL_LOAD_DELAY;
    }

    internal void OnInterstitialLoadFailed()
    {
        Raise(InterstitialCachedFailEvent, nameof(InterstitialCachedFailEvent));
        interstitialLoadDelay *= 2;
        if (shouldAutoloadInterstitials)
            LoadInterstitialInBackground();
    }

    internal void OnInterstitialOpened() => Raise(InterstitialDisplayEvent, interstitialId, nameof(InterstitialDisplayEvent));

    internal void OnInterstitialClicked() => Raise(InterstitialClickedEvent, nameof(InterstitialClickedEvent));

    internal void OnInterstitialClosed()
    {
        Raise(EndOfAdEvent, nameof(EndOfAdEvent));
        if (shouldAutoloadInterstitials)
            LoadInterstitialInBackground();
    }

    internal void OnInterstitialFailed() => Raise(AdFailEvent, nameof(AdFailEvent));

    internal void OnVideoLoadSucceeded()
    {
        Raise(VideoCachedSuccessfulEvent, nameof(VideoCachedSuccessfulEvent));
        videoLoadDelay = STARTING_VIDEO_LOAD_DELAY;
    }

    internal void OnVideoLoadFailed()
    {
        Raise(VideoCachedFailEvent, nameof(VideoCachedFailEvent));
        videoLoadDelay *= 2;
        LoadVideoInBackground();
    }

    internal void OnVideoOpened() => Raise(VideoDisplayEvent, videoId, nameof(VideoDisplayEvent));

    internal void OnVideoClicked() => Raise(VideoClickEvent, nameof(VideoClickEvent));

    internal void OnVideoClosed() => LoadVideoInBackground();

    internal void OnVideoFinished()
    {
    }

    internal void OnVideoCancelled()
    {
        if (TakeVideoOutcome(nameof(OnVideoCancelled)))
            Raise(VideoCaneceledEvent, nameof(VideoCaneceledEvent));
    }

    internal void OnVideoRewarded()
    {
        if (TakeVideoOutcome(nameof(OnVideoRewarded)))
            Raise(VideoSuccessEvent, nameof(VideoSuccessEvent));
    }

    internal void OnVideoFailed()
    {
        if (TakeVideoOutcome(nameof(OnVideoFailed)))
            Raise(VideoFailEvent, videoId, nameof(VideoFailEvent));
    }

    internal void OnBannerLoadSucceeded() => ShowBanner();

    internal void OnBannerLoadFailed()
    {
    }

    internal void OnBannerOpened() => Raise(BannerShowEvent, nameof(BannerShowEvent));

    internal void OnBannerClicked() => Raise(ClickOnBannerEvent, bannerId, nameof(ClickOnBannerEvent));

    internal void OnBannerClosed() => Raise(BannerHideEvent, nameof(BannerHideEvent));

    internal void OnBannerFailed() => Raise(BannerIsNotShownEvent, nameof(BannerIsNotShownEvent));

    private void LoadInterstitialInBackground()
    {
        if (Ask("isInterstitialLoaded") || receiver is null)
            return;
        receiver.After(interstitialLoadDelay, () => Call("loadInterstitial"));
    }

    private void LoadVideoInBackground()
    {
        if (Ask("isRewardedVideoLoaded") || receiver is null)
            return;
        receiver.After(videoLoadDelay, () => Call("loadRewardedVideo"));
    }

    /// <summary>Whether this outcome is the first of the show under way; a later one is dropped.</summary>
    private bool TakeVideoOutcome(string callback)
    {
        if (videoOutcomePending)
        {
            videoOutcomePending = false;
            return true;
        }
        ServicesLog.Warning(nameof(HuaweiAdsService), callback, "the rewarded video already reported its outcome; this one is dropped.");
        return false;
    }

    private void Call(string method)
    {
        if (javaObject is null)
            return;
        try
        {
            javaObject.Call(method);
        }
        catch (NativeInteropException exception)
        {
            ServicesLog.Error(nameof(HuaweiAdsService), method, exception.Message);
        }
    }

    private bool Ask(string method)
    {
        if (javaObject is null)
            return false;
        try
        {
            return javaObject.Call<bool>(method);
        }
        catch (NativeInteropException exception)
        {
            ServicesLog.Error(nameof(HuaweiAdsService), method, exception.Message);
            return false;
        }
    }

    private static void LogOperation(string operation) => Log.InfoFormat("{0}::" + operation, nameof(HuaweiAdsService));

    private static void Raise(Action? listeners, string eventName) => ProviderEvents.Raise(listeners, nameof(HuaweiAdsService), eventName);

    private static void Raise(Action<string>? listeners, string argument, string eventName) => ProviderEvents.Raise(listeners, argument, nameof(HuaweiAdsService), eventName);
}
