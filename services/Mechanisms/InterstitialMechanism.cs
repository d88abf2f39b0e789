using System.Collections;
using System.Globalization;
using Ambrel.CrossPromo;
using Platform.Core;
using Platform.Routines;
using Services.Ads;
using Services.RemoteConfig;

namespace Services.Mechanisms;

/// <summary>
/// Chooses, for every interstitial the game asks for, between the ad network's interstitial and a
/// cross-promotion one, and merges both sources' outcomes into one set of events. With an interval
/// N from "XpigInterstitialInterval" every N-th interstitial is cross-promotion; with N of 0 or
/// more, cross-promotion also stands in whenever the network has nothing ready. There is no other
/// pacing here.
/// </summary>
/// <remarks>
/// Main thread only. Failures and cross-promotion outcomes are raised at the end of the frame, after
/// the call or callback that caused them; the network's events are passed on as they come.
/// </remarks>
public sealed class InterstitialMechanism : Component
{
    public const string ObjectName = "InterstitialMechanism";
    public const string IntervalParameter = "XpigInterstitialInterval";

    internal int normalAdsCounter;
    internal int cpInterstitialInterval = -1;
    internal IAd? cpInterstitial;
    internal string lastPlacement = "";
    private IAdsProvider? adsProvider;
    private bool initialized;

    public event Action? InterstitialCloseEvent;

    /// <summary>An interstitial started showing; the argument is its placement.</summary>
    public event Action<string>? InterstitialDisplayEvent;

    public event Action? InterstitialClickEvent;

    /// <summary>A request ended without any interstitial, or the one shown failed.</summary>
    public event Action? InterstitialFailEvent;

    /// <summary>The network provider; the first one assigned stays, later ones are ignored.</summary>
    public IAdsProvider? AdsProvider
    {
        set
        {
            if (adsProvider is not null || value is null)
                return;
            adsProvider = value;
            value.EndOfAdEvent += OnProviderClosed;
            value.InterstitialClickedEvent += OnClicked;
            value.InterstitialDisplayEvent += OnDisplayed;
            value.AdFailEvent += OnProviderFailed;
        }
    }

    /// <summary>Network interstitials shown since the last cross-promotion one.</summary>
    public int NormalAdsCounter => normalAdsCounter;

    /// <summary>Every N-th interstitial is cross-promotion; 0 only as fallback; -1 never.</summary>
    public int CpInterstitialInterval => cpInterstitialInterval;

    public bool HasCpInterstitial => cpInterstitial is not null;

    /// <summary>Reads the interval now and again after every successful remote fetch.</summary>
    public void Initialize()
    {
        GetConfiguration();
        if (!initialized)
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += GetConfiguration;
        initialized = true;
    }

    /// <summary>
    /// Whether an interstitial could be shown now: the network's, else a loaded cross-promotion one;
    /// asking may load a cross-promotion interstitial even when the interval is 0.
    /// </summary>
    public bool IsInterstitialReady(string placement)
    {
        if (adsProvider is not null && adsProvider.IsInterstitialReady(placement))
            return true;
        if (cpInterstitial is not null)
            return true;
        LoadCpInterstitial();
        return cpInterstitial is not null;
    }

    public void ShowInterstitial(string placement)
    {
        lastPlacement = placement;
        var due = cpInterstitialInterval >= 1 && normalAdsCounter + 1 >= cpInterstitialInterval;
        if (due && TakeCpInterstitial() is { } dueAd)
        {
            ShowCpInterstitial(dueAd);
            return;
        }
        if (adsProvider is not null && adsProvider.IsInterstitialReady(placement))
        {
            normalAdsCounter++;
            adsProvider.ShowAdWithLocation(placement);
            return;
        }
        if (cpInterstitialInterval >= 0 && TakeCpInterstitial() is { } fallback)
        {
            ShowCpInterstitial(fallback);
            return;
        }
        StartRoutine(AtEndOfFrame(() => InterstitialFailEvent?.Invoke()));
    }

    public void StartCachingInterstitial() => adsProvider?.StartCachingInterstitial();

    protected override void OnDestroy()
    {
        if (initialized)
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= GetConfiguration;
        if (adsProvider is not null)
        {
            adsProvider.EndOfAdEvent -= OnProviderClosed;
            adsProvider.InterstitialClickedEvent -= OnClicked;
            adsProvider.InterstitialDisplayEvent -= OnDisplayed;
            adsProvider.AdFailEvent -= OnProviderFailed;
        }
        DestroyCpInterstitial();
    }

    /// <summary>"" keeps the interval; text that is no integer switches cross-promotion off.</summary>
    private void GetConfiguration()
    {
        var value = Pebblo.GetParameter(IntervalParameter);
        if (value == "")
            return;
        cpInterstitialInterval = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var interval) ? interval : -1;
        if (cpInterstitialInterval > 0 && cpInterstitial is null)
            LoadCpInterstitial();
    }

    private void LoadCpInterstitial()
    {
        if (cpInterstitialInterval < 0 || cpInterstitial is not null)
            return;
        var ad = AdsState.Current.CrossPromoAds(AdUnit.Interstitial);
        if (ad is null)
            return;
        cpInterstitial = ad;
        ad.Clicked += OnClicked;
        ad.Shown += OnCpShown;
        ad.Hidden += OnCpHidden;
        ad.ShowFailed += OnCpShowFailed;
    }

    private IAd? TakeCpInterstitial()
    {
        if (cpInterstitial is null)
            LoadCpInterstitial();
        return cpInterstitial;
    }

    private void ShowCpInterstitial(IAd ad)
    {
        normalAdsCounter = 0;
        try
        {
            ad.Show();
        }
        catch (Exception e)
        {
            // The unit reports its own failures as ShowFailed; anything it throws is treated the same.
            ServicesLog.Warning(nameof(InterstitialMechanism), nameof(ShowInterstitial), $"the cross-promotion interstitial did not show: {e.Message}");
            OnCpShowFailed();
        }
    }

    private void DestroyCpInterstitial()
    {
        var ad = cpInterstitial;
        if (ad is null)
            return;
        cpInterstitial = null;
        ad.Clicked -= OnClicked;
        ad.Shown -= OnCpShown;
        ad.Hidden -= OnCpHidden;
        ad.ShowFailed -= OnCpShowFailed;
        try
        {
            ad.Destroy();
        }
        catch (Exception e)
        {
            ServicesLog.Warning(nameof(InterstitialMechanism), nameof(DestroyCpInterstitial), e.Message);
        }
    }

    private void OnCpShown() => InterstitialDisplayEvent?.Invoke(lastPlacement);

    private void OnCpHidden() => EndCpInterstitial(() => InterstitialCloseEvent?.Invoke());

    private void OnCpShowFailed() => EndCpInterstitial(() => InterstitialFailEvent?.Invoke());

    // One outcome per ad: its other ending is no longer heard. The ad is destroyed before the
    // outcome is announced, so a listener asking for the next interstitial gets a fresh one.
    private void EndCpInterstitial(Action announce)
    {
        var ad = cpInterstitial;
        if (ad is not null)
        {
            ad.Hidden -= OnCpHidden;
            ad.ShowFailed -= OnCpShowFailed;
        }
        StartRoutine(AtEndOfFrame(() =>
        {
            if (ReferenceEquals(cpInterstitial, ad))
                DestroyCpInterstitial();
            announce();
        }));
    }

    private void OnProviderClosed() => InterstitialCloseEvent?.Invoke();

    private void OnProviderFailed() => InterstitialFailEvent?.Invoke();

    private void OnClicked() => InterstitialClickEvent?.Invoke();

    private void OnDisplayed(string placement) => InterstitialDisplayEvent?.Invoke(placement);

    private static IEnumerator AtEndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }
}
