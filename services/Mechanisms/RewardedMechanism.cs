using System.Collections;
using Ambrel.CrossPromo;
using Platform.Core;
using Platform.Routines;
using Services.Ads;
using Services.RemoteConfig;

namespace Services.Mechanisms;

/// <summary>
/// Serves rewarded videos from the ad network or from cross-promotion: with an interval N from
/// "XpigRewardedInterval" every N-th video is cross-promotion, and with N of 0 or more
/// cross-promotion stands in when the network has no video. Exactly one of success, cancel or fail
/// ends every request that reached either source. The facade's no-ads switch does not apply here.
/// </summary>
/// <remarks>
/// Main thread only. Every event goes through the overridable On... handlers. A failure without any
/// video and the cross-promotion outcomes come at the end of the frame; the network's events are
/// passed on as the provider raises them (it adds its own delays, such as one frame and one second
/// of real time after a video closes).
/// </remarks>
public class RewardedMechanism : Component
{
    public const string ObjectName = "RewardedMechanism";
    public const string IntervalParameter = "XpigRewardedInterval";

    internal int normalAdsCounter;
    internal string lastPlacement = "";
    internal readonly CrossPromoAdSlot<Rewarded> CrossPromo;
    private IAdsProvider? adsProvider;
    private bool initialized;

    public RewardedMechanism()
    {
        CrossPromo = new(nameof(RewardedMechanism), IntervalParameter, AdUnit.Rewarded, OnVideoClickEvent, OnCpShown, OnCpHidden, OnCpShowFailed);
    }

    /// <summary>The network has a video ready.</summary>
    public event Action? VideoCachedSuccessfulEvent;

    /// <summary>A video started showing; the argument is its placement.</summary>
    public event Action<string>? VideoDisplayEvent;

    /// <summary>The reward was earned.</summary>
    public event Action? VideoSuccessEvent;

    /// <summary>The request ended without a video; the argument is its placement.</summary>
    public event Action<string>? VideoFailEvent;

    /// <summary>A video was closed without reward.</summary>
    public event Action? VideoCanceledEvent;

    public event Action? VideoClickEvent;

    /// <summary>The network provider; the first one assigned stays, later ones are ignored.</summary>
    public IAdsProvider? AdsProvider
    {
        set
        {
            if (adsProvider is not null || value is null)
                return;
            adsProvider = value;
            value.VideoCachedSuccessfulEvent += OnVideoCachedSuccessfulEvent;
            value.VideoDisplayEvent += OnVideoDisplayEvent;
            value.VideoSuccessEvent += OnVideoSuccessEvent;
            value.VideoFailEvent += OnVideoFailEvent;
            value.VideoCaneceledEvent += OnVideoCanceledEvent;
            value.VideoClickEvent += OnVideoClickEvent;
        }
    }

    /// <summary>Network videos shown since the last cross-promotion one.</summary>
    public int NormalAdsCounter => normalAdsCounter;

    /// <summary>Every N-th video is cross-promotion; 0 only as fallback; -1 never.</summary>
    public int CpRewardedInterval => CrossPromo.Interval;

    public bool HasCpRewarded => CrossPromo.Ad is not null;

    /// <summary>Reads the interval now and again after every successful remote fetch.</summary>
    public void Initialize()
    {
        CrossPromo.ReadInterval();
        if (!initialized)
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += CrossPromo.ReadInterval;
        initialized = true;
    }

    /// <summary>
    /// With a provider exactly its answer, even though <see cref="ShowRewarded"/> would fall back to
    /// cross-promotion; without one, whether a cross-promotion video is (or can now be) loaded.
    /// </summary>
    public bool IsRewardedReady(string placement)
    {
        if (adsProvider is not null)
            return adsProvider.IsVideoAvailable(placement);
        return CrossPromo.Take() is not null;
    }

    public bool IsRewardedShowed() => adsProvider?.IsVideoShowed() ?? false;

    public void ShowRewarded(string placement)
    {
        lastPlacement = placement;
        if (CrossPromo.IsDue(normalAdsCounter) && CrossPromo.Take() is { } dueAd)
        {
            ShowCpRewarded(dueAd);
            return;
        }
        if (adsProvider is not null && adsProvider.IsVideoAvailable(placement))
        {
            normalAdsCounter++;
            adsProvider.ShowVideo(placement);
            return;
        }
        if (CrossPromo.StandsIn && CrossPromo.Take() is { } fallback)
        {
            ShowCpRewarded(fallback);
            return;
        }
        StartRoutine(AtEndOfFrame(() => OnVideoFailEvent(lastPlacement)));
    }

    protected virtual void OnVideoCachedSuccessfulEvent() => VideoCachedSuccessfulEvent?.Invoke();

    protected virtual void OnVideoDisplayEvent(string placement) => VideoDisplayEvent?.Invoke(placement);

    protected virtual void OnVideoSuccessEvent() => VideoSuccessEvent?.Invoke();

    protected virtual void OnVideoFailEvent(string placement) => VideoFailEvent?.Invoke(placement);

    protected virtual void OnVideoCanceledEvent() => VideoCanceledEvent?.Invoke();

    protected virtual void OnVideoClickEvent() => VideoClickEvent?.Invoke();

    protected override void OnDestroy()
    {
        if (initialized)
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= CrossPromo.ReadInterval;
        if (adsProvider is not null)
        {
            adsProvider.VideoCachedSuccessfulEvent -= OnVideoCachedSuccessfulEvent;
            adsProvider.VideoDisplayEvent -= OnVideoDisplayEvent;
            adsProvider.VideoSuccessEvent -= OnVideoSuccessEvent;
            adsProvider.VideoFailEvent -= OnVideoFailEvent;
            adsProvider.VideoCaneceledEvent -= OnVideoCanceledEvent;
            adsProvider.VideoClickEvent -= OnVideoClickEvent;
        }
        CrossPromo.Destroy();
    }

    private void ShowCpRewarded(Rewarded ad)
    {
        normalAdsCounter = 0;
        CrossPromo.Show(ad, nameof(ShowRewarded));
    }

    private void OnCpShown() => OnVideoDisplayEvent(lastPlacement);

    // The close that ended the ad decides: its reward is read now, not after a later close.
    private void OnCpHidden()
    {
        if (CrossPromo.Ad is { } ad)
            EndCpRewarded(ad.GrantReward ? OnVideoSuccessEvent : OnVideoCanceledEvent);
    }

    private void OnCpShowFailed() => EndCpRewarded(() => OnVideoFailEvent(lastPlacement));

    // One outcome per ad: once it has ended, its other ending is no longer heard. At the end of the
    // frame the used ad is destroyed and the next one loaded before the outcome goes out, so a
    // listener that asks for the next video at once is served by a fresh ad.
    private void EndCpRewarded(Action outcome)
    {
        var ad = CrossPromo.Ad;
        if (ad is null)
            return;
        CrossPromo.StopHearingEndings(ad);
        StartRoutine(AtEndOfFrame(() =>
        {
            if (ReferenceEquals(CrossPromo.Ad, ad))
                CrossPromo.Destroy();
            CrossPromo.Load();
            outcome();
        }));
    }

    private static IEnumerator AtEndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }
}
