using System.Collections;
using Device.Android;
using Platform.Core;
using Platform.Routines;

namespace Services.Ads;

/// <summary>
/// What the two mediation providers that live on scene objects share: the contract's events, raised
/// safely, and the persisted rewarded-video counters that the user segment and analytics read.
/// </summary>
/// <remarks>Main thread only.</remarks>
public abstract class AdsProviderComponent : Component, IAdsProvider
{
    /// <summary>Rewarded videos started, minus those that failed to play (preference, int).</summary>
    public const string ShowedVideoKey = "pebblo_showed_video";

    /// <summary>Rewarded videos closed without their reward (preference, int).</summary>
    public const string CanceledVideoKey = "pebblo_canceled_video";

    public const string FacebookAdSettingsClass = "com.facebook.ads.AdSettings";

    /// <summary>Real seconds from a rewarded video's close to its outcome, so a reward reported just after the close still counts.</summary>
    public const float EndOfVideoWaitSeconds = 1f;

    public event Action? AdFailEvent;

    public event Action? EndOfAdEvent;

    public event Action? InterstitialCachedSuccessfulEvent;

    public event Action? InterstitialCachedFailEvent;

    public event Action<string>? InterstitialDisplayEvent;

    public event Action? InterstitialClickedEvent;

    public event Action? GetInterstitialRequestEvent;

    public event Action? VideoCachedSuccessfulEvent;

    public event Action? VideoCachedFailEvent;

    public event Action<string>? VideoDisplayEvent;

    public event Action? VideoSuccessEvent;

    public event Action<string>? VideoFailEvent;

    public event Action? VideoCaneceledEvent;

    public event Action? VideoClickEvent;

    public event Action? GetVideoRequestEvent;

    public event Action? BannerShowEvent;

    public event Action? BannerHideEvent;

    public event Action? BannerIsNotShownEvent;

    public event Action<string>? ClickOnBannerEvent;

    public abstract void Initialize(IReadOnlyList<string> ids, bool autoInterstitialCaching);

    public abstract void SetConsent(bool hasConsent);

    public abstract void StartCachingInterstitial();

    public abstract bool IsInterstitialReady(string placement);

    public abstract void ShowAdWithLocation(string placement);

    public abstract bool IsVideoAvailable(string placement);

    public abstract bool IsVideoShowed();

    public abstract void ShowVideo(string placement);

    public abstract void ShowBanner();

    public abstract void HideBanner();

    private string ProviderName => GetType().Name;

    protected void RaiseAdFail() => ProviderEvents.Raise(AdFailEvent, ProviderName, nameof(AdFailEvent));

    protected void RaiseEndOfAd() => ProviderEvents.Raise(EndOfAdEvent, ProviderName, nameof(EndOfAdEvent));

    protected void RaiseInterstitialCachedSuccessful() => ProviderEvents.Raise(InterstitialCachedSuccessfulEvent, ProviderName, nameof(InterstitialCachedSuccessfulEvent));

    protected void RaiseInterstitialCachedFail() => ProviderEvents.Raise(InterstitialCachedFailEvent, ProviderName, nameof(InterstitialCachedFailEvent));

    protected void RaiseInterstitialDisplay(string placement) => ProviderEvents.Raise(InterstitialDisplayEvent, placement, ProviderName, nameof(InterstitialDisplayEvent));

    protected void RaiseInterstitialClicked() => ProviderEvents.Raise(InterstitialClickedEvent, ProviderName, nameof(InterstitialClickedEvent));

    protected void RaiseGetInterstitialRequest() => ProviderEvents.Raise(GetInterstitialRequestEvent, ProviderName, nameof(GetInterstitialRequestEvent));

    protected void RaiseVideoCachedSuccessful() => ProviderEvents.Raise(VideoCachedSuccessfulEvent, ProviderName, nameof(VideoCachedSuccessfulEvent));

    protected void RaiseVideoCachedFail() => ProviderEvents.Raise(VideoCachedFailEvent, ProviderName, nameof(VideoCachedFailEvent));

    protected void RaiseVideoDisplay(string placement) => ProviderEvents.Raise(VideoDisplayEvent, placement, ProviderName, nameof(VideoDisplayEvent));

    protected void RaiseVideoSuccess() => ProviderEvents.Raise(VideoSuccessEvent, ProviderName, nameof(VideoSuccessEvent));

    protected void RaiseVideoFail(string placement) => ProviderEvents.Raise(VideoFailEvent, placement, ProviderName, nameof(VideoFailEvent));

    protected void RaiseVideoCaneceled() => ProviderEvents.Raise(VideoCaneceledEvent, ProviderName, nameof(VideoCaneceledEvent));

    protected void RaiseVideoClick() => ProviderEvents.Raise(VideoClickEvent, ProviderName, nameof(VideoClickEvent));

    protected void RaiseGetVideoRequest() => ProviderEvents.Raise(GetVideoRequestEvent, ProviderName, nameof(GetVideoRequestEvent));

    protected void RaiseBannerShow() => ProviderEvents.Raise(BannerShowEvent, ProviderName, nameof(BannerShowEvent));

    protected void RaiseBannerHide() => ProviderEvents.Raise(BannerHideEvent, ProviderName, nameof(BannerHideEvent));

    protected void RaiseBannerIsNotShown() => ProviderEvents.Raise(BannerIsNotShownEvent, ProviderName, nameof(BannerIsNotShownEvent));

    protected void RaiseClickOnBanner(string network) => ProviderEvents.Raise(ClickOnBannerEvent, network, ProviderName, nameof(ClickOnBannerEvent));

    /// <summary>Tells the Facebook audience network that no data-processing restriction applies (no options, country 0, state 0).</summary>
    protected static void LiftFacebookDataProcessingRestrictions(AndroidDevice device)
    {
        try
        {
            using var settings = new NativeClass(device, FacebookAdSettingsClass);
            settings.CallStatic("setDataProcessingOptions", Array.Empty<string>(), 0, 0);
        }
        catch (NativeInteropException exception)
        {
            ServicesLog.Error("AdSettings", "setDataProcessingOptions", exception.Message);
        }
    }

    /// <summary>Adds <paramref name="delta"/> to one of the persisted video counters.</summary>
    protected void AddToCounter(string key, int delta)
    {
        var preferences = Engine.Preferences;
        preferences.SetInt(key, preferences.GetInt(key, 0) + delta);
    }

    /// <summary>
    /// A closed rewarded video's outcome, <see cref="EndOfVideoWaitSeconds"/> later: success when
    /// <paramref name="wasRewarded"/> says so by then, else a cancel (counted).
    /// </summary>
    protected IEnumerator EndOfVideo(Func<bool> wasRewarded)
    {
        yield return new WaitForSecondsRealtime(EndOfVideoWaitSeconds);
        if (wasRewarded())
        {
            RaiseVideoSuccess();
            yield break;
        }
        AddToCounter(CanceledVideoKey, 1);
        RaiseVideoCaneceled();
    }

    /// <summary>Runs <paramref name="action"/> once routines waiting for the end of this frame run.</summary>
    protected void AtEndOfFrame(Action action) => StartRoutine(EndOfFrame(action));

    private static IEnumerator EndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }
}
