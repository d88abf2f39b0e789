using Services.Ads;

namespace Services.Tests.Mechanisms;

/// <summary>
/// An ad network the test drives by hand: it answers the readiness questions from its flags,
/// records what the mechanisms asked of it, and raises the contract's events when told to.
/// </summary>
public sealed class FakeAdsProvider : IAdsProvider
{
    public bool InterstitialReady { get; set; }

    public bool VideoAvailable { get; set; }

    public bool VideoShowed { get; set; }

    /// <summary>What was asked, in order: "show interstitial at P", "show video at P", "show banner", "hide banner", "cache interstitial".</summary>
    public List<string> Calls { get; } = new();

    public int Count(string call) => Calls.Count(c => c == call);

    public event Action? AdFailEvent;
    public event Action? EndOfAdEvent;
    // Events only real networks raise.
    public event Action? InterstitialCachedSuccessfulEvent { add { } remove { } }
    public event Action? InterstitialCachedFailEvent { add { } remove { } }
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? InterstitialClickedEvent;
    public event Action? GetInterstitialRequestEvent { add { } remove { } }
    public event Action? VideoCachedSuccessfulEvent;
    public event Action? VideoCachedFailEvent { add { } remove { } }
    public event Action<string>? VideoDisplayEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent;
    public event Action? VideoCaneceledEvent;
    public event Action? VideoClickEvent { add { } remove { } }
    public event Action? GetVideoRequestEvent { add { } remove { } }
    public event Action? BannerShowEvent;
    public event Action? BannerHideEvent { add { } remove { } }
    public event Action? BannerIsNotShownEvent { add { } remove { } }
    public event Action<string>? ClickOnBannerEvent { add { } remove { } }

    public void Initialize(IReadOnlyList<string> ids, bool autoInterstitialCaching) => Calls.Add("initialize");

    public void SetConsent(bool hasConsent) => Calls.Add("consent");

    public void StartCachingInterstitial() => Calls.Add("cache interstitial");

    public bool IsInterstitialReady(string placement) => InterstitialReady;

    public void ShowAdWithLocation(string placement) => Calls.Add($"show interstitial at {placement}");

    public bool IsVideoAvailable(string placement) => VideoAvailable;

    public bool IsVideoShowed() => VideoShowed;

    public void ShowVideo(string placement) => Calls.Add($"show video at {placement}");

    public void ShowBanner() => Calls.Add("show banner");

    public void HideBanner() => Calls.Add("hide banner");

    public void InterstitialDisplayed(string placement) => InterstitialDisplayEvent?.Invoke(placement);

    public void InterstitialClosed() => EndOfAdEvent?.Invoke();

    public void InterstitialFailed() => AdFailEvent?.Invoke();

    public void InterstitialClicked() => InterstitialClickedEvent?.Invoke();

    public void VideoCached() => VideoCachedSuccessfulEvent?.Invoke();

    public void VideoDisplayed(string placement) => VideoDisplayEvent?.Invoke(placement);

    public void VideoSucceeded() => VideoSuccessEvent?.Invoke();

    public void VideoCanceled() => VideoCaneceledEvent?.Invoke();

    public void VideoFailed(string placement) => VideoFailEvent?.Invoke(placement);

    public void BannerShown() => BannerShowEvent?.Invoke();
}
