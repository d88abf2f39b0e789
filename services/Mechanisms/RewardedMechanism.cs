using System.Collections;
using System.Globalization;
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
    internal int cpRewardedInterval = -1;
    internal Rewarded? cpRewarded;
    internal string lastPlacement = "";
    private IAdsProvider? adsProvider;
    private bool initialized;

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
    public int CpRewardedInterval => cpRewardedInterval;

    public bool HasCpRewarded => cpRewarded is not null;

    /// <summary>Reads the interval now and again after every successful remote fetch.</summary>
    public void Initialize()
    {
        GetConfiguration();
        if (!initialized)
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += GetConfiguration;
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
        if (cpRewarded is not null)
            return true;
        LoadCpRewarded();
        return cpRewarded is not null;
    }

    public bool IsRewardedShowed() => adsProvider?.IsVideoShowed() ?? false;

    public void ShowRewarded(string placement)
    {
        lastPlacement = placement;
        var due = cpRewardedInterval >= 1 && normalAdsCounter + 1 >= cpRewardedInterval;
        if (due && TakeCpRewarded() is { } dueAd)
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
        if (cpRewardedInterval >= 0 && TakeCpRewarded() is { } fallback)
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
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= GetConfiguration;
        if (adsProvider is not null)
        {
            adsProvider.VideoCachedSuccessfulEvent -= OnVideoCachedSuccessfulEvent;
            adsProvider.VideoDisplayEvent -= OnVideoDisplayEvent;
            adsProvider.VideoSuccessEvent -= OnVideoSuccessEvent;
            adsProvider.VideoFailEvent -= OnVideoFailEvent;
            adsProvider.VideoCaneceledEvent -= OnVideoCanceledEvent;
            adsProvider.VideoClickEvent -= OnVideoClickEvent;
        }
        DestroyCpRewarded();
    }

    /// <summary>"" keeps the interval; text that is no integer switches cross-promotion off.</summary>
    private void GetConfiguration()
    {
        var value = Pebblo.GetParameter(IntervalParameter);
        if (value == "")
            return;
        cpRewardedInterval = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var interval) ? interval : -1;
        if (cpRewardedInterval > 0 && cpRewarded is null)
            LoadCpRewarded();
    }

    /// <summary>Only a cross-promotion rewarded ad is kept; an ad of another kind counts as none.</summary>
    private void LoadCpRewarded()
    {
        if (cpRewardedInterval < 0 || cpRewarded is not null)
            return;
        if (AdsState.Current.CrossPromoAds(AdUnit.Rewarded) is not Rewarded ad)
            return;
        cpRewarded = ad;
        ad.Clicked += OnVideoClickEvent;
        ad.Shown += OnCpShown;
        ad.Hidden += OnCpHidden;
        ad.ShowFailed += OnCpShowFailed;
    }

    private Rewarded? TakeCpRewarded()
    {
        if (cpRewarded is null)
            LoadCpRewarded();
        return cpRewarded;
    }

    private void ShowCpRewarded(Rewarded ad)
    {
        normalAdsCounter = 0;
        try
        {
            ad.Show();
        }
        catch (Exception e)
        {
            ServicesLog.Warning(nameof(RewardedMechanism), nameof(ShowRewarded), $"the cross-promotion video did not show: {e.Message}");
            OnCpShowFailed();
        }
    }

    private void DestroyCpRewarded()
    {
        var ad = cpRewarded;
        if (ad is null)
            return;
        cpRewarded = null;
        ad.Clicked -= OnVideoClickEvent;
        ad.Shown -= OnCpShown;
        ad.Hidden -= OnCpHidden;
        ad.ShowFailed -= OnCpShowFailed;
        ad.Destroy();
    }

    private void OnCpShown() => OnVideoDisplayEvent(lastPlacement);

    // The close that ended the ad decides: its reward is read now, not after a later close.
    private void OnCpHidden()
    {
        if (cpRewarded is { } ad)
            EndCpRewarded(ad.GrantReward ? OnVideoSuccessEvent : OnVideoCanceledEvent);
    }

    private void OnCpShowFailed() => EndCpRewarded(() => OnVideoFailEvent(lastPlacement));

    // One outcome per ad: once it has ended, its other ending is no longer heard. At the end of the
    // frame the used ad is destroyed and the next one loaded before the outcome goes out, so a
    // listener that asks for the next video at once is served by a fresh ad.
    private void EndCpRewarded(Action outcome)
    {
        var ad = cpRewarded;
        if (ad is null)
            return;
        ad.Hidden -= OnCpHidden;
        ad.ShowFailed -= OnCpShowFailed;
        StartRoutine(AtEndOfFrame(() =>
        {
            if (ReferenceEquals(cpRewarded, ad))
                DestroyCpRewarded();
            LoadCpRewarded();
            outcome();
        }));
    }

    private static IEnumerator AtEndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }
}
