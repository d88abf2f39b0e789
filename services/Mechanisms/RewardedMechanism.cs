using Ambrel.CrossPromo;
using Services.Ads;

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
public class RewardedMechanism : AdMechanism<Rewarded>
{
    public const string ObjectName = "RewardedMechanism";
    public const string IntervalParameter = "XpigRewardedInterval";

    public RewardedMechanism()
        : base(nameof(RewardedMechanism), IntervalParameter, AdUnit.Rewarded)
    {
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

    /// <summary>Every N-th video is cross-promotion; 0 only as fallback; -1 never.</summary>
    public int CpRewardedInterval => CrossPromo.Interval;

    public bool HasCpRewarded => CrossPromo.Ad is not null;

    /// <summary>
    /// With a provider exactly its answer, even though <see cref="ShowRewarded"/> would fall back to
    /// cross-promotion; without one, whether a cross-promotion video is (or can now be) loaded.
    /// </summary>
    public bool IsRewardedReady(string placement)
    {
        if (Provider is { } provider)
            return provider.IsVideoAvailable(placement);
        return CrossPromo.Take() is not null;
    }

    public bool IsRewardedShowed() => Provider?.IsVideoShowed() ?? false;

    public void ShowRewarded(string placement) =>
        Serve(placement, nameof(ShowRewarded), provider => provider.IsVideoAvailable(placement), provider => provider.ShowVideo(placement),
            () => OnVideoFailEvent(lastPlacement));

    protected virtual void OnVideoCachedSuccessfulEvent() => VideoCachedSuccessfulEvent?.Invoke();

    protected virtual void OnVideoDisplayEvent(string placement) => VideoDisplayEvent?.Invoke(placement);

    protected virtual void OnVideoSuccessEvent() => VideoSuccessEvent?.Invoke();

    protected virtual void OnVideoFailEvent(string placement) => VideoFailEvent?.Invoke(placement);

    protected virtual void OnVideoCanceledEvent() => VideoCanceledEvent?.Invoke();

    protected virtual void OnVideoClickEvent() => VideoClickEvent?.Invoke();

    private protected override void Hook(IAdsProvider provider)
    {
        provider.VideoCachedSuccessfulEvent += OnVideoCachedSuccessfulEvent;
        provider.VideoDisplayEvent += OnVideoDisplayEvent;
        provider.VideoSuccessEvent += OnVideoSuccessEvent;
        provider.VideoFailEvent += OnVideoFailEvent;
        provider.VideoCaneceledEvent += OnVideoCanceledEvent;
        provider.VideoClickEvent += OnVideoClickEvent;
    }

    private protected override void Unhook(IAdsProvider provider)
    {
        provider.VideoCachedSuccessfulEvent -= OnVideoCachedSuccessfulEvent;
        provider.VideoDisplayEvent -= OnVideoDisplayEvent;
        provider.VideoSuccessEvent -= OnVideoSuccessEvent;
        provider.VideoFailEvent -= OnVideoFailEvent;
        provider.VideoCaneceledEvent -= OnVideoCanceledEvent;
        provider.VideoClickEvent -= OnVideoClickEvent;
    }

    private protected override void OnCpClicked() => OnVideoClickEvent();

    private protected override void OnCpShown() => OnVideoDisplayEvent(lastPlacement);

    // The close that ended the ad decides: its reward is read now, not after a later close.
    private protected override void OnCpHidden()
    {
        if (CrossPromo.Ad is { } ad)
            EndCrossPromo(ad.GrantReward ? OnVideoSuccessEvent : OnVideoCanceledEvent);
    }

    private protected override void OnCpShowFailed() => EndCrossPromo(() => OnVideoFailEvent(lastPlacement));

    // The next video is loaded as soon as the used one is gone, before the outcome goes out.
    private protected override void OnCrossPromoDestroyed() => CrossPromo.Load();
}
