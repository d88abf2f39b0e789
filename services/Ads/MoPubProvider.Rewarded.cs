using System.Collections;
using Device.Ads.MoPub;
using Platform.Routines;

namespace Services.Ads;

public sealed partial class MoPubProvider
{
    // Set by the reward callback, read when the closed video's outcome is due (see EndOfVideo).
    private bool wasRewarded;
    private bool isVideoShowed;
    private bool whileVideoCaching;
    private string lastRewardedPlacement = "";
    internal int videoFailCount;

    public override bool IsVideoAvailable(string placement)
    {
        if (!IsSdkInitialized)
            return false;
        if (Plugin.HasRewardedVideo(rewardedId))
            return true;
        LoadRewarded();
        return false;
    }

    public override bool IsVideoShowed() => isVideoShowed;

    /// <summary>Shows the cached video; without one, <see cref="AdsProviderComponent.VideoFailEvent"/> follows at the end of the frame.</summary>
    public override void ShowVideo(string placement)
    {
        if (!IsSdkInitialized)
            return;
        lastRewardedPlacement = placement;
        if (!IsVideoAvailable(placement))
        {
            var failedPlacement = lastRewardedPlacement;
            AtEndOfFrame(() => RaiseVideoFail(failedPlacement));
            return;
        }
        isVideoShowed = true;
        RaiseGetVideoRequest();
        wasRewarded = false;
        AddToCounter(ShowedVideoKey, 1);
        Plugin.ShowRewardedVideo(rewardedId, null);
    }

    private void LoadRewarded()
    {
        if (!IsSdkInitialized || whileVideoCaching)
            return;
        whileVideoCaching = true;
        Plugin.RequestRewardedVideo(rewardedId, null, null, null, MoPubPlugin.NoLocation, MoPubPlugin.NoLocation, null);
    }

    private void OnRewardedVideoShown(string adUnitId) => RaiseVideoDisplay(lastRewardedPlacement);

    private void OnRewardedVideoReceivedReward(string adUnitId, string label, float amount) => wasRewarded = true;

    private void OnRewardedVideoClosed(string adUnitId)
    {
        isVideoShowed = false;
        StartRoutine(AfterVideoClosed());
    }

    private IEnumerator AfterVideoClosed()
    {
        yield return WaitForEndOfFrame.Instance;
        StartRoutine(EndOfVideo(() => wasRewarded));
        LoadRewarded();
    }

    private void OnRewardedVideoFailedToPlay(string adUnitId, string error)
    {
        isVideoShowed = false;
        AddToCounter(ShowedVideoKey, -1);
        var placement = lastRewardedPlacement;
        AtEndOfFrame(() => RaiseVideoFail(placement));
    }

    private void OnRewardedVideoLoaded(string adUnitId)
    {
        whileVideoCaching = false;
        videoFailCount = 0;
        RaiseVideoCachedSuccessful();
    }

    private void OnRewardedVideoFailed(string adUnitId, string error)
    {
        whileVideoCaching = false;
        RaiseVideoCachedFail();
        StartRoutine(LoadAdAfterFail(isRewarded: true));
    }

    private void OnRewardedVideoExpired(string adUnitId) => LoadRewarded();
}
