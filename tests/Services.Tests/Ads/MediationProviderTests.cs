using Device.Ads;
using Services.Ads;
using static Services.Tests.Ads.MediationProviders;

namespace Services.Tests.Ads;

/// <summary>What the MoPub and IronSource providers promise the mechanisms alike.</summary>
public sealed class MediationProviderTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private const double Frame = 1 / 60.0;

    [Theory]
    [InlineData(MoPub, AdViewerOutcome.Reward, 2.5, "VideoSuccessEvent", 1, 0)]
    [InlineData(MoPub, AdViewerOutcome.Skip, 1.0, "VideoCaneceledEvent", 1, 1)]
    [InlineData(MoPub, AdViewerOutcome.Fail, 1.0, "VideoFailEvent", 0, 0)]
    [InlineData(MoPub, AdViewerOutcome.Fail, 3.0, "VideoFailEvent", 0, 0)]
    [InlineData(IronSource, AdViewerOutcome.Reward, 2.5, "VideoSuccessEvent", 1, 0)]
    [InlineData(IronSource, AdViewerOutcome.Skip, 1.0, "VideoCaneceledEvent", 1, 1)]
    [InlineData(IronSource, AdViewerOutcome.Fail, 1.0, "VideoFailEvent", 0, 0)]
    [InlineData(IronSource, AdViewerOutcome.Fail, 3.0, "VideoFailEvent", 0, 0)]
    public void RewardedShow_EndsInExactlyOneOutcome_AfterThePlugInsCallback_AndKeepsTheCounters(
        string kind, AdViewerOutcome viewer, double endsAt, string outcome, int showed, int canceled)
    {
        using var world = World(publisher);
        world.UseQuickNetwork(viewer: AdSettings.Viewer(viewer, endsAt));
        var (provider, recorder) = Start(world, kind);
        (double At, int Frame)? ended = null;
        OnVideoEnded(world, kind, () => ended = (world.Now, world.Engine.Time.FrameCount));
        world.RunUntil(() => provider.IsVideoAvailable("shop"));

        provider.ShowVideo("shop");
        Assert.True(provider.IsVideoShowed());
        world.RunUntil(() => recorder.Names(ProviderRecorder.VideoOutcomes).Count > 0);
        world.RunFrames(4 * 60);

        Assert.Equal([outcome], recorder.Names(ProviderRecorder.VideoOutcomes));
        var last = recorder.Last(outcome);
        if (outcome == nameof(IAdsProvider.VideoFailEvent))
            Assert.Equal((ended!.Value.Frame, "shop"), (last.Frame, last.Argument));
        else
            // The success or cancel waits 1 second of real time after the close (MoPub also to the end of that frame first).
            Assert.InRange(last.At - ended!.Value.At, 1.0, 1.0 + Frame + 1e-6);
        var display = recorder.Events.Single(e => e.Name == "VideoDisplayEvent");
        Assert.Equal("shop", display.Argument);
        Assert.True(display.Frame <= last.Frame);
        Assert.False(provider.IsVideoShowed());
        Assert.Equal((showed, canceled), (world.Preferences.GetInt(AdsProviderComponent.ShowedVideoKey), world.Preferences.GetInt(AdsProviderComponent.CanceledVideoKey)));
    }

    [Theory]
    [InlineData(MoPub)]
    [InlineData(IronSource)]
    public void RewardedShow_WithoutAVideo_FailsOnceAfterTheCall_AndCountsNothing(string kind)
    {
        using var world = World(publisher);
        world.UseQuickNetwork(AdSettings.QuickNetwork(rewardedFill: 0));
        var (provider, recorder) = Start(world, kind);
        world.RunUntil(() => IsUp(world, kind));
        world.RunFrames(5);

        provider.ShowVideo("shop");
        Assert.Empty(recorder.Names(ProviderRecorder.VideoOutcomes));
        world.RunFrames(1);
        Assert.Equal([nameof(IAdsProvider.VideoFailEvent)], recorder.Names(ProviderRecorder.VideoOutcomes));
        world.RunFrames(60);

        Assert.Equal([nameof(IAdsProvider.VideoFailEvent)], recorder.Names(ProviderRecorder.VideoOutcomes));
        Assert.Equal("shop", recorder.Last(nameof(IAdsProvider.VideoFailEvent)).Argument);
        Assert.Equal(0, world.Preferences.GetInt(AdsProviderComponent.ShowedVideoKey));
    }

    [Theory]
    [InlineData(MoPub, 0.0, "EndOfAdEvent")]
    [InlineData(MoPub, 1.0, "AdFailEvent")]
    [InlineData(IronSource, 0.0, "EndOfAdEvent")]
    [InlineData(IronSource, 1.0, "AdFailEvent")]
    public void Interstitial_ShowsOneAtATime_EndsInExactlyOneOutcome_AndTheNextIsRequested(string kind, double showFailureRate, string outcome)
    {
        using var world = World(publisher);
        var policy = AdSettings.QuickNetwork();
        var network = world.UseQuickNetwork(policy with { Interstitial = policy.Interstitial with { ShowFailureRate = showFailureRate } });
        var (provider, recorder) = Start(world, kind);
        world.RunUntil(() => provider.IsInterstitialReady("level_end"));

        provider.ShowAdWithLocation("level_end");
        provider.ShowAdWithLocation("second");
        world.RunUntil(() => recorder.Names(ProviderRecorder.InterstitialOutcomes).Count > 0);
        world.RunFrames(3 * 60);

        Assert.Equal(1, InterstitialShows(world, kind));
        Assert.Equal([outcome], recorder.Names(ProviderRecorder.InterstitialOutcomes));
        if (outcome == nameof(IAdsProvider.EndOfAdEvent))
            Assert.Equal(["InterstitialDisplayEvent", "EndOfAdEvent"], recorder.Names("InterstitialDisplayEvent", "EndOfAdEvent"));
        Assert.All(recorder.Events.Where(e => e.Name == "InterstitialDisplayEvent"), e => Assert.Equal("level_end", e.Argument));
        Assert.Equal(2, network.Requests.Count(r => r.Format == AdFormat.Interstitial));
    }

    [Theory]
    [InlineData(MoPub, false, 2, 0, SimulatedAdState.Showing)]
    [InlineData(MoPub, true, 1, 1, SimulatedAdState.Loaded)]
    [InlineData(IronSource, false, 2, 0, SimulatedAdState.Showing)]
    [InlineData(IronSource, true, 1, 1, SimulatedAdState.Loaded)]
    public void Banner_ArrivingWhileWanted_IsAnnouncedTwice_AndOneHiddenDuringItsRequest_IsHiddenOnArrival(
        string kind, bool hideDuringRequest, int shown, int hidden, SimulatedAdState state)
    {
        using var world = World(publisher);
        var network = world.UseQuickNetwork();
        var (provider, recorder) = Start(world, kind);
        world.RunUntil(() => IsUp(world, kind));

        provider.ShowBanner();
        if (hideDuringRequest)
            provider.HideBanner();
        world.RunFrames(60);

        Assert.Equal((shown, hidden), (recorder.Count("BannerShowEvent"), recorder.Count("BannerHideEvent")));
        Assert.Equal(state, network.Requests.Single(r => r.Format == AdFormat.Banner).State);
    }
}
