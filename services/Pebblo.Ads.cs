using Services.Ads;
using Services.Analytics;
using Services.Mechanisms;

namespace Services;

// The facade's ad operations. Interstitials, banners and interstitial caching obey the no-ads
// switch; rewarded videos do not. After the facade's object is gone they all do nothing.
public sealed partial class Pebblo
{
    public const string NoAdsKey = "PEBBLO_NO_ADS";

    internal InterstitialMechanism? interstitialMechanism;
    internal RewardedMechanism? rewardedMechanism;
    internal bool noAds;
    private bool mechanismEventsSet;
    private IAdsProvider? providerEventsSet;

    public InterstitialMechanism? InterstitialMechanism => interstitialMechanism;

    private PebbloAdEvents AdEvents => PebbloAdEvents.For(Engine);

    private AdOutcomes Outcomes => AdOutcomes.For(Engine);

    public RewardedMechanism? RewardedMechanism => rewardedMechanism;

    /// <summary>Interstitials, banners and interstitial caching are switched off.</summary>
    public bool NoAds => noAds;

    /// <summary>Shows an interstitial at <paramref name="placement"/>; the banner makes way when one is ready.</summary>
    public static void ShowInterstitial(string placement)
    {
        var pebblo = Instance;
        if (pebblo is null || pebblo.noAds || pebblo.interstitialMechanism is not { } mechanism)
            return;
        if (mechanism.IsInterstitialReady(placement))
            BannerMechanism.Instance?.FullscreenAdShowed();
        mechanism.ShowInterstitial(placement);
    }

    /// <summary>Shows a rewarded video at <paramref name="placement"/>, whatever the no-ads switch says.</summary>
    public static void ShowRewarded(string placement)
    {
        if (Instance?.rewardedMechanism is not { } mechanism)
            return;
        if (mechanism.IsRewardedReady(placement))
            BannerMechanism.Instance?.FullscreenAdShowed();
        mechanism.ShowRewarded(placement);
    }

    public static bool IsInterstitialReady(string placement) => Instance?.interstitialMechanism?.IsInterstitialReady(placement) ?? false;

    public static bool IsRewardedReady(string placement) => Instance?.rewardedMechanism?.IsRewardedReady(placement) ?? false;

    public static bool IsRewardedShowed() => Instance?.rewardedMechanism?.IsRewardedShowed() ?? false;

    public static void ShowBanner()
    {
        if (Instance is { noAds: false } && BannerMechanism.Instance is { } banner)
            banner.ShowBanner();
    }

    public static void HideBanner()
    {
        if (Instance is { noAds: false } && BannerMechanism.Instance is { } banner)
            banner.HideBanner(userAction: true);
    }

    public static void StartCachingInterstitial()
    {
        if (Instance is { noAds: false, adsProvider: { } provider })
            provider.StartCachingInterstitial();
    }

    /// <summary>
    /// Switches interstitials, banners and interstitial caching off for this run and, when
    /// <paramref name="pernament"/>, for every later run too. A banner on screen stays there.
    /// </summary>
    public static void DisableAds(bool pernament)
    {
        var pebblo = Instance;
        if (pebblo is null)
            return;
        pebblo.noAds = true;
        if (pernament)
            pebblo.Engine.Preferences.SetInt(NoAdsKey, 1);
    }

    /// <summary>Start-up: the interstitial and rewarded mechanisms, configured at once, with their events wired.</summary>
    private void CreateMechanisms()
    {
        interstitialMechanism = AddChild<InterstitialMechanism>(InterstitialMechanism.ObjectName);
        interstitialMechanism.Initialize();
        rewardedMechanism = AddChild<RewardedMechanism>(RewardedMechanism.ObjectName);
        rewardedMechanism.Initialize();
        SetAdEvents();
    }

    private void ReadNoAds()
    {
        if (Engine.Preferences.GetInt(NoAdsKey) == 1)
            noAds = true;
    }

    /// <summary>The banner control, when no object of its name exists yet; its cross-promotion banners become banner displays.</summary>
    private void InitBannerMechanism()
    {
        if (Engine.Scenes.AllObjects(includeInactive: true).Any(o => o.Name == BannerMechanism.ObjectName && !o.IsDestroyed))
            return;
        var banner = AddChild<BannerMechanism>(BannerMechanism.ObjectName);
        banner.BannerShown += OnBannerDisplayed;
        if (adsProvider is not null)
            banner.AdsProvider = adsProvider;
    }

    /// <summary>
    /// Turns the mechanisms' events into the facade's events and analytics records, and the
    /// provider's banner shows into banner displays. Safe to call again: each source is wired once.
    /// The mechanisms are wired as soon as they exist, so that a cross-promotion ad served before
    /// the provider is chosen still ends in a facade event.
    /// </summary>
    partial void SetAdEvents()
    {
        if (!mechanismEventsSet && interstitialMechanism is { } interstitial && rewardedMechanism is { } rewarded)
        {
            mechanismEventsSet = true;
            interstitial.InterstitialCloseEvent += OnInterstitialClosed;
            interstitial.InterstitialDisplayEvent += OnInterstitialDisplayed;
            interstitial.InterstitialClickEvent += OnInterstitialClicked;
            interstitial.InterstitialFailEvent += OnInterstitialFailed;
            rewarded.VideoCachedSuccessfulEvent += OnVideoCached;
            rewarded.VideoCanceledEvent += OnVideoCanceled;
            rewarded.VideoClickEvent += OnVideoClicked;
            rewarded.VideoSuccessEvent += OnVideoSucceeded;
            rewarded.VideoFailEvent += OnVideoFailed;
            rewarded.VideoDisplayEvent += OnVideoDisplayed;
        }
        if (adsProvider is { } provider && !ReferenceEquals(providerEventsSet, provider))
        {
            if (providerEventsSet is not null)
                providerEventsSet.BannerShowEvent -= OnProviderBannerShown;
            providerEventsSet = provider;
            provider.BannerShowEvent += OnProviderBannerShown;
        }
    }

    /// <summary>Gives the chosen provider to the banner control, then the interstitial mechanism, then the rewarded mechanism.</summary>
    partial void HandProviderToMechanisms()
    {
        if (adsProvider is not { } provider)
            return;
        SetAdEvents();
        if (BannerMechanism.Instance is { } banner)
            banner.AdsProvider = provider;
        if (interstitialMechanism is not null)
            interstitialMechanism.AdsProvider = provider;
        if (rewardedMechanism is not null)
            rewardedMechanism.AdsProvider = provider;
    }

    private void ReleaseAdEvents()
    {
        if (providerEventsSet is not null)
            providerEventsSet.BannerShowEvent -= OnProviderBannerShown;
        providerEventsSet = null;
    }

    private void OnInterstitialClosed()
    {
        Outcomes.InterstitialClosed++;
        AdEvents.InterstitialClose.Invoke();
    }

    private void OnInterstitialDisplayed(string placement)
    {
        Outcomes.InterstitialShown++;
        analyticsTracker?.TrackDisplay(AdType.interstitial, placement);
        AdEvents.InterstitialDisplay.Invoke();
    }

    private void OnInterstitialClicked()
    {
        Outcomes.InterstitialClicked++;
        AdEvents.InterstitialClick.Invoke();
    }

    private void OnInterstitialFailed()
    {
        Outcomes.InterstitialFailed++;
        AdEvents.InterstitialFail.Invoke();
    }

    private void OnVideoCached() => analyticsTracker?.TrackFill(AdType.rewarded);

    private void OnVideoCanceled()
    {
        Outcomes.RewardedCancel++;
        AdEvents.VideoCancel.Invoke();
        analyticsTracker?.TrackFill(AdType.rewarded);
    }

    private void OnVideoClicked()
    {
        Outcomes.RewardedClicked++;
        AdEvents.VideoClick.Invoke();
    }

    private void OnVideoSucceeded()
    {
        Outcomes.RewardedSuccess++;
        AdEvents.VideoSuccess.Invoke();
    }

    private void OnVideoFailed(string placement)
    {
        Outcomes.RewardedFail++;
        analyticsTracker?.TrackAdFail(AdType.rewarded, placement);
        AdEvents.VideoFail.Invoke();
    }

    private void OnVideoDisplayed(string placement)
    {
        Outcomes.RewardedShown++;
        analyticsTracker?.TrackDisplay(AdType.rewarded, placement);
        AdEvents.VideoDisplay.Invoke();
    }

    private void OnProviderBannerShown()
    {
        analyticsTracker?.TrackDisplay(AdType.banner, "");
        OnBannerDisplayed();
    }

    private void OnBannerDisplayed()
    {
        Outcomes.BannerDisplays++;
        AdEvents.BannerDisplay.Invoke();
    }
}
