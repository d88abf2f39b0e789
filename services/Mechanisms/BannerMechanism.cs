using System.Globalization;
using Ambrel.CrossPromo;
using Platform.Core;
using Services.Ads;
using Services.RemoteConfig;

namespace Services.Mechanisms;

/// <summary>
/// The banner slot at the bottom of the screen. It remembers whether the game wants a banner,
/// keeps it off the screen while a full-screen ad shows and brings it back afterwards, and with a
/// cross-promotion interval N from "XpigBannerInterval" rotates on a refresh timer
/// ("BannerRefreshTime", 20 seconds by default): every N-th banner shown is cross-promotion,
/// starting with the first. Both parameters are read from remote configuration only, at every show.
/// </summary>
/// <remarks>
/// Main thread only. Times are real seconds since the app started, so a slowed or paused game
/// clock does not hold the rotation. A cross-promotion banner is kept across turns until it has been
/// on screen for longer than the refresh period in total.
/// </remarks>
public sealed class BannerMechanism : Component
{
    public const string ObjectName = "BannerMechanism";
    public const string RefreshTimeParameter = "BannerRefreshTime";
    public const string IntervalParameter = "XpigBannerInterval";
    public const float DefaultRefreshSeconds = 20;

    internal bool bannerOnScreen;
    internal bool bannerShouldBeShowed;
    internal int count;
    internal int interval;
    internal double timer;
    internal float refreshTimer;
    internal bool timerRunning;
    internal double xpigBannerTime;
    internal bool xpigOnScreen;
    internal bool interstitialOnScreen;
    private IAdsProvider? adsProvider;
    internal IAd? currentlyDisplayedCrossPromoBanner;

    /// <summary>A cross-promotion banner was shown; the facade turns it into its banner display event.</summary>
    public event Action? BannerShown;

    /// <summary>Another name for subscribing to <see cref="BannerShown"/>.</summary>
    public event Action? BannerShowedEvent
    {
        add => BannerShown += value;
        remove => BannerShown -= value;
    }

    /// <summary>The registered banner control, or null.</summary>
    public static BannerMechanism? Instance => BannerState.Current?.Banner;

    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            if (ReferenceEquals(adsProvider, value))
                return;
            if (adsProvider is not null)
                adsProvider.BannerShowEvent -= CatchBanner;
            adsProvider = value;
            if (value is not null)
                value.BannerShowEvent += CatchBanner;
        }
    }

    /// <summary>A banner of either source is meant to be on screen.</summary>
    public bool BannerOnScreen => bannerOnScreen;

    /// <summary>The game wants a banner.</summary>
    public bool BannerShouldBeShowed => bannerShouldBeShowed;

    /// <summary>The cross-promotion banner is the one on screen.</summary>
    public bool XpigOnScreen => xpigOnScreen;

    /// <summary>A full-screen ad is showing, so no banner is.</summary>
    public bool InterstitialOnScreen => interstitialOnScreen;

    /// <summary>Banners shown in this run, of both sources.</summary>
    public int Count => count;

    public int Interval => interval;

    public float RefreshTimer => refreshTimer;

    /// <summary>Seconds the held cross-promotion banner has been on screen, before the current turn.</summary>
    public double XpigBannerTime => xpigBannerTime;

    /// <summary>Seconds until the next rotation, or null while the timer does not run.</summary>
    public double? SecondsToRefresh => timerRunning ? Math.Max(0, timer + refreshTimer - Now) : null;

    private double Now => Engine.Time.RealtimeSinceStartup;

    public void ShowBanner()
    {
        if (bannerOnScreen || interstitialOnScreen)
            return;
        HideBanner(userAction: true);
        bannerShouldBeShowed = true;
        ReadRefreshTime();
        timerRunning = true;
        timer = Now;
        ReadInterval();
        if (interval >= 1 && count % interval == 0)
        {
            xpigOnScreen = true;
            currentlyDisplayedCrossPromoBanner ??= CrossPromoAdSource.For(Engine).Ads(AdUnit.Banner);
            if (currentlyDisplayedCrossPromoBanner is { } banner)
            {
                banner.Shown += OnCrossPromoBannerShown;
                Try(banner.Show, nameof(ShowBanner));
            }
            adsProvider?.HideBanner();
            bannerOnScreen = true;
            count++;
            return;
        }
        if (adsProvider is null)
            return;
        adsProvider.ShowBanner();
        bannerOnScreen = true;
        count++;
    }

    /// <param name="userAction">True when the game no longer wants a banner; false when it is only put away for a while.</param>
    public void HideBanner(bool userAction)
    {
        if (xpigOnScreen)
            xpigBannerTime += Now - timer;
        if (userAction)
            bannerShouldBeShowed = false;
        bannerOnScreen = false;
        xpigOnScreen = false;
        timerRunning = false;
        if (currentlyDisplayedCrossPromoBanner is { } banner)
        {
            banner.Shown -= OnCrossPromoBannerShown;
            if (xpigBannerTime > refreshTimer)
            {
                currentlyDisplayedCrossPromoBanner = null;
                xpigBannerTime = 0;
                Try(banner.Destroy, nameof(HideBanner));
            }
            else
            {
                Try(banner.Hide, nameof(HideBanner));
            }
        }
        else if (xpigBannerTime > refreshTimer)
        {
            xpigBannerTime = 0;
        }
        adsProvider?.HideBanner();
    }

    /// <summary>A full-screen ad is about to show: the banner makes way.</summary>
    public void FullscreenAdShowed()
    {
        interstitialOnScreen = true;
        if (bannerOnScreen)
            HideBanner(userAction: false);
    }

    /// <summary>The full-screen ad ended: a wanted banner comes back.</summary>
    public void AfterFullscreenAd()
    {
        interstitialOnScreen = false;
        if (bannerShouldBeShowed && !bannerOnScreen)
            ShowBanner();
    }

    /// <summary>A network banner that arrives while the cross-promotion one is on screen is put away again.</summary>
    public void CatchBanner()
    {
        if (xpigOnScreen)
            adsProvider?.HideBanner();
    }

    protected override void Awake()
    {
        BannerState.For(Engine).Banner = this;
        Pebblo.InterstitialCloseEvent += AfterFullscreenAd;
        Pebblo.InterstitialFailEvent += AfterFullscreenAd;
        Pebblo.VideoCancelEvent += AfterFullscreenAd;
        Pebblo.VideoFailEvent += AfterFullscreenAd;
        Pebblo.VideoSuccessEvent += AfterFullscreenAd;
    }

    protected override void Update()
    {
        if (timerRunning && Now - timer > refreshTimer)
            ReloadBanners();
    }

    protected override void OnDestroy()
    {
        var state = BannerState.For(Engine);
        if (state.Banner == this)
            state.Banner = null;
        Pebblo.InterstitialCloseEvent -= AfterFullscreenAd;
        Pebblo.InterstitialFailEvent -= AfterFullscreenAd;
        Pebblo.VideoCancelEvent -= AfterFullscreenAd;
        Pebblo.VideoFailEvent -= AfterFullscreenAd;
        Pebblo.VideoSuccessEvent -= AfterFullscreenAd;
        AdsProvider = null;
    }

    // Without cross-promotion (interval 0) the network banner refreshes itself, so nothing is done
    // and the timer keeps running.
    private void ReloadBanners()
    {
        if (interval == 0)
            return;
        HideBanner(userAction: false);
        ShowBanner();
    }

    private void ReadRefreshTime()
    {
        var value = FirebaseRemoteConfig.GetValueForKey(RefreshTimeParameter);
        if (value == "")
        {
            refreshTimer = DefaultRefreshSeconds;
            return;
        }
        try
        {
            refreshTimer = float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            ServicesLog.Warning(nameof(BannerMechanism), nameof(ShowBanner), "xpig banner time refresh parse error: " + e.Message);
        }
        if (refreshTimer == 0)
            refreshTimer = DefaultRefreshSeconds;
    }

    private void ReadInterval()
    {
        var value = FirebaseRemoteConfig.GetValueForKey(IntervalParameter);
        if (value == "")
        {
            interval = 0;
            return;
        }
        try
        {
            interval = int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            ServicesLog.Warning(nameof(BannerMechanism), nameof(ShowBanner), "jes banner config parse error: " + e.Message);
            interval = 0;
        }
    }

    private void OnCrossPromoBannerShown() => BannerShown?.Invoke();

    // The cross-promotion banner calls the native side at once; its failures are logged, never thrown to the game.
    private static void Try(Action action, string operation)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ServicesLog.Warning(nameof(BannerMechanism), operation, $"the cross-promotion banner failed: {e.Message}");
        }
    }
}
