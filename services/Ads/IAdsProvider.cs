namespace Services.Ads;

/// <summary>
/// One ad network as the interstitial, rewarded and banner mechanisms see it. The facade picks one
/// provider per run by the "ads_mediation" parameter and the storefront.
/// </summary>
/// <remarks>
/// Events are raised on the main thread, never from inside the call that caused them. After
/// <see cref="ShowAdWithLocation"/> exactly one of <see cref="EndOfAdEvent"/> or
/// <see cref="AdFailEvent"/> follows (with <see cref="InterstitialDisplayEvent"/> before a close);
/// after <see cref="ShowVideo"/> exactly one of <see cref="VideoSuccessEvent"/>,
/// <see cref="VideoCaneceledEvent"/> or <see cref="VideoFailEvent"/> follows (with
/// <see cref="VideoDisplayEvent"/> when the video opens). The readiness questions are cheap and may
/// be asked at any time.
/// </remarks>
public interface IAdsProvider
{
    /// <summary>An interstitial that was being shown failed.</summary>
    event Action? AdFailEvent;

    /// <summary>An interstitial that was shown has been closed.</summary>
    event Action? EndOfAdEvent;

    event Action? InterstitialCachedSuccessfulEvent;

    event Action? InterstitialCachedFailEvent;

    /// <summary>An interstitial opened; the argument is the placement the game asked for.</summary>
    event Action<string>? InterstitialDisplayEvent;

    event Action? InterstitialClickedEvent;

    /// <summary>An interstitial request is about to be sent.</summary>
    event Action? GetInterstitialRequestEvent;

    event Action? VideoCachedSuccessfulEvent;

    event Action? VideoCachedFailEvent;

    /// <summary>A rewarded video opened; the argument is the placement the game asked for.</summary>
    event Action<string>? VideoDisplayEvent;

    /// <summary>The reward was earned and the video closed.</summary>
    event Action? VideoSuccessEvent;

    /// <summary>No video could be shown, or it failed to play; the argument is the placement.</summary>
    event Action<string>? VideoFailEvent;

    /// <summary>The video closed without reward.</summary>
    event Action? VideoCaneceledEvent;

    event Action? VideoClickEvent;

    /// <summary>A rewarded video is about to be shown.</summary>
    event Action? GetVideoRequestEvent;

    /// <summary>A banner was loaded or shown.</summary>
    event Action? BannerShowEvent;

    event Action? BannerHideEvent;

    /// <summary>A banner failed to load.</summary>
    event Action? BannerIsNotShownEvent;

    /// <summary>A banner was clicked; the argument is the network's name.</summary>
    event Action<string>? ClickOnBannerEvent;

    /// <summary>Starts the network with the ad-unit ids the facade chose.</summary>
    void Initialize(IReadOnlyList<string> ids, bool autoInterstitialCaching);

    /// <summary>The privacy-policy consent; set before <see cref="Initialize"/>.</summary>
    void SetConsent(bool hasConsent);

    /// <summary>Loads an interstitial if none is ready.</summary>
    void StartCachingInterstitial();

    /// <summary>Whether an interstitial can be shown now; may start a load.</summary>
    bool IsInterstitialReady(string placement);

    void ShowAdWithLocation(string placement);

    /// <summary>Whether a rewarded video can be shown now; may start a load.</summary>
    bool IsVideoAvailable(string placement);

    /// <summary>A rewarded video is on screen.</summary>
    bool IsVideoShowed();

    void ShowVideo(string placement);

    /// <summary>Shows the banner, loading it first if needed.</summary>
    void ShowBanner();

    void HideBanner();
}
