using Device.Ads.IronSource;

namespace Services.Ads;

public sealed partial class IronSourceProvider
{
    // Set by the reward callback, read when the closed video's outcome is due (see EndOfVideo).
    private bool wasRewarded;
    private bool isVideoShowed;
    private string lastRewardedPlacement = "";

    /// <summary>The plug-in has a video and the placement is not capped; the plug-in loads videos by itself.</summary>
    public override bool IsVideoAvailable(string placement) => Plugin.IsRewardedVideoAvailable() && !Plugin.IsRewardedVideoPlacementCapped(placement);

    public override bool IsVideoShowed() => isVideoShowed;

    public override void ShowVideo(string placement)
    {
        Log.Info($"{nameof(IronSourceProvider)} :: ShowVideoForCoin :: {placement}");
        lastRewardedPlacement = placement;
        if (!IsVideoAvailable(placement))
        {
            Log.Info($"{nameof(IronSourceProvider)} :: showRewardedVideo FAIL");
            AtEndOfFrame(() => RaiseVideoFail(placement));
            return;
        }
        isVideoShowed = true;
        RaiseGetVideoRequest();
        wasRewarded = false;
        AddToCounter(ShowedVideoKey, 1);
        Plugin.ShowRewardedVideo(placement);
        Log.Info($"{nameof(IronSourceProvider)} :: showRewardedVideo OK");
    }

    private void OnRewardedVideoAvailabilityChanged(bool available)
    {
        Log.Info($"{nameof(IronSourceProvider)} :: VideoAvailabilityChangedEvent :: {available}");
        if (available)
            RaiseVideoCachedSuccessful();
        else
            RaiseVideoCachedFail();
    }

    private void OnRewardedVideoAdOpened()
    {
        Log.Info($"{nameof(IronSourceProvider)} :: RewardedVideoAdOpenedEvent");
        RaiseVideoDisplay(lastRewardedPlacement);
    }

    private void OnRewardedVideoAdRewarded(IronSourcePlacement placement)
    {
        Log.Info($"{nameof(IronSourceProvider)} :: RewardedVideoAdRewardedEvent :: {placement.RewardName}");
        wasRewarded = true;
    }

    private void OnRewardedVideoAdClosed()
    {
        Log.Info($"{nameof(IronSourceProvider)} :: RewardedVideoAdClosedEvent");
        isVideoShowed = false;
        StartRoutine(EndOfVideo(() => wasRewarded));
    }

    private void OnRewardedVideoAdShowFailed(IronSourceError error)
    {
        Log.Info($"{nameof(IronSourceProvider)} :: VideoFailEvent");
        isVideoShowed = false;
        var placement = lastRewardedPlacement;
        AtEndOfFrame(() => RaiseVideoFail(placement));
        AddToCounter(ShowedVideoKey, -1);
    }

    private void OnRewardedVideoAdStarted() => Log.Info($"{nameof(IronSourceProvider)} :: RewardedVideoAdStartedEvent");

    private void OnRewardedVideoAdEnded() => Log.Info($"{nameof(IronSourceProvider)} :: RewardedVideoAdEndedEvent");
}
