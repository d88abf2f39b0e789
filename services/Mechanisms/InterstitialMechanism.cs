using Ambrel.CrossPromo;
using Services.Ads;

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
public sealed class InterstitialMechanism : AdMechanism<IAd>
{
    public const string ObjectName = "InterstitialMechanism";
    public const string IntervalParameter = "XpigInterstitialInterval";

    public InterstitialMechanism()
        : base(nameof(InterstitialMechanism), IntervalParameter, AdUnit.Interstitial)
    {
    }

    public event Action? InterstitialCloseEvent;

    /// <summary>An interstitial started showing; the argument is its placement.</summary>
    public event Action<string>? InterstitialDisplayEvent;

    public event Action? InterstitialClickEvent;

    /// <summary>A request ended without any interstitial, or the one shown failed.</summary>
    public event Action? InterstitialFailEvent;

    /// <summary>Every N-th interstitial is cross-promotion; 0 only as fallback; -1 never.</summary>
    public int CpInterstitialInterval => CrossPromo.Interval;

    public bool HasCpInterstitial => CrossPromo.Ad is not null;

    /// <summary>
    /// Whether an interstitial could be shown now: the network's, else a loaded cross-promotion one;
    /// asking may load a cross-promotion interstitial even when the interval is 0.
    /// </summary>
    public bool IsInterstitialReady(string placement)
    {
        if (Provider is { } provider && provider.IsInterstitialReady(placement))
            return true;
        return CrossPromo.Take() is not null;
    }

    public void ShowInterstitial(string placement) =>
        Serve(placement, nameof(ShowInterstitial), provider => provider.IsInterstitialReady(placement), provider => provider.ShowAdWithLocation(placement),
            () => InterstitialFailEvent?.Invoke());

    public void StartCachingInterstitial() => Provider?.StartCachingInterstitial();

    private protected override void Hook(IAdsProvider provider)
    {
        provider.EndOfAdEvent += OnProviderClosed;
        provider.InterstitialClickedEvent += OnClicked;
        provider.InterstitialDisplayEvent += OnDisplayed;
        provider.AdFailEvent += OnProviderFailed;
    }

    private protected override void Unhook(IAdsProvider provider)
    {
        provider.EndOfAdEvent -= OnProviderClosed;
        provider.InterstitialClickedEvent -= OnClicked;
        provider.InterstitialDisplayEvent -= OnDisplayed;
        provider.AdFailEvent -= OnProviderFailed;
    }

    private protected override void OnCpClicked() => OnClicked();

    private protected override void OnCpShown() => InterstitialDisplayEvent?.Invoke(lastPlacement);

    private protected override void OnCpHidden() => EndCrossPromo(() => InterstitialCloseEvent?.Invoke());

    private protected override void OnCpShowFailed() => EndCrossPromo(() => InterstitialFailEvent?.Invoke());

    private void OnProviderClosed() => InterstitialCloseEvent?.Invoke();

    private void OnProviderFailed() => InterstitialFailEvent?.Invoke();

    private void OnClicked() => InterstitialClickEvent?.Invoke();

    private void OnDisplayed(string placement) => InterstitialDisplayEvent?.Invoke(placement);
}
