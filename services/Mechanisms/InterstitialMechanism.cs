using System.Collections;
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
    internal string lastPlacement = "";
    internal readonly CrossPromoAdSlot<IAd> CrossPromo;
    private IAdsProvider? adsProvider;
    private bool initialized;

    public InterstitialMechanism()
    {
        CrossPromo = new(nameof(InterstitialMechanism), IntervalParameter, AdUnit.Interstitial, OnClicked, OnCpShown, OnCpHidden, OnCpShowFailed);
    }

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
    public int CpInterstitialInterval => CrossPromo.Interval;

    public bool HasCpInterstitial => CrossPromo.Ad is not null;

    /// <summary>Reads the interval now and again after every successful remote fetch.</summary>
    public void Initialize()
    {
        CrossPromo.ReadInterval();
        if (!initialized)
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += CrossPromo.ReadInterval;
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
        return CrossPromo.Take() is not null;
    }

    public void ShowInterstitial(string placement)
    {
        lastPlacement = placement;
        if (CrossPromo.IsDue(normalAdsCounter) && CrossPromo.Take() is { } dueAd)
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
        if (CrossPromo.StandsIn && CrossPromo.Take() is { } fallback)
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
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= CrossPromo.ReadInterval;
        if (adsProvider is not null)
        {
            adsProvider.EndOfAdEvent -= OnProviderClosed;
            adsProvider.InterstitialClickedEvent -= OnClicked;
            adsProvider.InterstitialDisplayEvent -= OnDisplayed;
            adsProvider.AdFailEvent -= OnProviderFailed;
        }
        CrossPromo.Destroy();
    }

    private void ShowCpInterstitial(IAd ad)
    {
        normalAdsCounter = 0;
        CrossPromo.Show(ad, nameof(ShowInterstitial));
    }

    private void OnCpShown() => InterstitialDisplayEvent?.Invoke(lastPlacement);

    private void OnCpHidden() => EndCpInterstitial(() => InterstitialCloseEvent?.Invoke());

    private void OnCpShowFailed() => EndCpInterstitial(() => InterstitialFailEvent?.Invoke());

    // One outcome per ad: its other ending is no longer heard. The ad is destroyed before the
    // outcome is announced, so a listener asking for the next interstitial gets a fresh one.
    private void EndCpInterstitial(Action announce)
    {
        var ad = CrossPromo.Ad;
        if (ad is not null)
            CrossPromo.StopHearingEndings(ad);
        StartRoutine(AtEndOfFrame(() =>
        {
            if (ReferenceEquals(CrossPromo.Ad, ad))
                CrossPromo.Destroy();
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
