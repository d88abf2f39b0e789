using Device.Ads;
using Device.Android.StandIns;
using Services.Ads;

namespace Services.Tests.Ads;

public sealed class HuaweiAdsServiceTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private const double Frame = 1 / 60.0;

    /// <summary>The Huawei provider started by hand on a world whose consent is still open, so that the facade makes none of its own.</summary>
    private static (ServicesWorld World, HuaweiAdsService Provider, ProviderRecorder Recorder, SimulatedAdNetwork Network) Start(
        PublisherFixture publisher, AdNetworkPolicy policy, AdViewerScript? viewer = null, bool autoInterstitialCaching = true, string? testMode = "false")
    {
        var world = new ServicesWorld(publisher.Fresh(), AdSettings.Packed(("HUAWEI_ADS_TEST_MODE", testMode)), arguments: ["--consent", "wait"]);
        var network = world.UseQuickNetwork(policy, viewer);
        var provider = new HuaweiAdsService();
        var recorder = new ProviderRecorder(provider, world.Engine);
        provider.SetConsent(true);
        provider.Initialize([], autoInterstitialCaching);
        return (world, provider, recorder, network);
    }

    private static HuaweiAdsStandIn.Instance Plugin(ServicesWorld world) => world.Device.Classes.Get<HuaweiAdsStandIn>(HuaweiAdsStandIn.JavaClass).Plugin;

    [Fact]
    public void FailedVideoLoads_WaitTwiceAsLongEachTime_AndASuccessGoesBackToHalfASecond()
    {
        var (world, provider, recorder, network) = Start(publisher, AdSettings.QuickNetwork(rewardedFill: 0));
        using var _ = world;
        var startedAt = world.Now;

        var requests = world.WatchRequests(AdFormat.Rewarded, () => recorder.Count("VideoCachedFailEvent") == 3);
        network.Policy = AdSettings.QuickNetwork();
        requests.AddRange(world.WatchRequests(AdFormat.Rewarded, () => recorder.Count("VideoCachedSuccessfulEvent") == 1));

        var failures = recorder.Times("VideoCachedFailEvent");
        // A message comes at a frame's start, before its clock moves; the wait then starts a frame later at the earliest.
        const double slack = 2 * Frame + 1e-6;
        Assert.InRange(requests[0] - startedAt, 0.5, 0.5 + slack);
        for (var i = 0; i < 3; i++)
            Assert.InRange(requests[i + 1] - failures[i], Math.Pow(2, i), Math.Pow(2, i) + slack);
        Assert.Equal(0.5f, provider.videoLoadDelay);
    }

    [Theory]
    [InlineData(true, 2, 2f)]
    [InlineData(false, 1, 1f)]
    public void FailedInterstitialLoad_IsRetried_OnlyWithAutomaticCaching(bool autoInterstitialCaching, int requests, float nextDelay)
    {
        var (world, provider, recorder, network) = Start(publisher, AdSettings.QuickNetwork(interstitialFill: 0), autoInterstitialCaching: autoInterstitialCaching);
        using var _ = world;
        if (!autoInterstitialCaching)
            provider.StartCachingInterstitial();

        world.RunUntil(() => recorder.Count("InterstitialCachedFailEvent") == 1);
        world.RunFrames(90);

        Assert.Equal(requests, network.Requests.Count(r => r.Format == AdFormat.Interstitial));
        Assert.Equal(nextDelay, provider.interstitialLoadDelay);
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("false", false)]
    [InlineData(null, false)]
    public void TestMode_IsOnForTrueInAnyCase(string? setting, bool testMode)
    {
        var (world, _, _, _) = Start(publisher, AdSettings.QuickNetwork(), testMode: setting);
        using var _ = world;

        Assert.Equal((testMode, true, "fh-hw-video-1"), (Plugin(world).TestMode, Plugin(world).Consent, Plugin(world).VideoId));
    }

    [Theory]
    [InlineData(AdViewerOutcome.Reward, 2.5, "VideoSuccessEvent")]
    [InlineData(AdViewerOutcome.Skip, 1.0, "VideoCaneceledEvent")]
    [InlineData(AdViewerOutcome.Fail, 1.0, "VideoFailEvent")]
    [InlineData(AdViewerOutcome.Fail, 3.0, "VideoSuccessEvent")]
    public void Video_EndsInExactlyOneOutcome_AndDisplaysCarryTheHuaweiAdUnit(AdViewerOutcome viewer, double endsAt, string outcome)
    {
        var (world, provider, recorder, _) = Start(publisher, AdSettings.QuickNetwork(), AdSettings.Viewer(viewer, endsAt));
        using var _ = world;
        world.RunUntil(() => provider.IsVideoAvailable("shop"));

        provider.ShowVideo("shop");
        world.RunUntil(() => !provider.IsVideoShowed() && recorder.Names(ProviderRecorder.VideoOutcomes).Count > 0);
        world.RunFrames(3 * 60);

        Assert.Equal([outcome], recorder.Names(ProviderRecorder.VideoOutcomes));
        Assert.Equal("fh-hw-video-1", recorder.Last("VideoDisplayEvent").Argument);
        if (outcome == "VideoFailEvent")
            Assert.Equal("fh-hw-video-1", recorder.Last(outcome).Argument);
        Assert.True(world.Logged(Platform.Diagnostics.LogLevel.Info, "HuaweiAdsComponent::OnVideoOpened"));
    }

    [Fact]
    public void Interstitial_ShowsAndCloses_WithTheHuaweiAdUnitAsPlacement_AndIsLoadedAgain()
    {
        var (world, provider, recorder, network) = Start(publisher, AdSettings.QuickNetwork());
        using var _ = world;
        world.RunUntil(() => provider.IsInterstitialReady("level_end"));

        provider.ShowAdWithLocation("level_end");
        world.RunUntil(() => recorder.Count("EndOfAdEvent") == 1);
        world.RunUntil(() => provider.IsInterstitialReady("level_end"));

        Assert.Equal([("InterstitialDisplayEvent", "fh-hw-interstitial-1"), ("EndOfAdEvent", null)],
            recorder.Events.Where(e => e.Name is "InterstitialDisplayEvent" or "EndOfAdEvent" or "AdFailEvent").Select(e => (e.Name, e.Argument)));
        Assert.Equal(2, network.Requests.Count(r => r.Format == AdFormat.Interstitial));
    }
}
