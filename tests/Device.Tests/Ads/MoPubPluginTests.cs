/*
 * Runs the MoPub plug-in against a simulated ad network and compares the events it raises, in
 * order, with the expected list. Started sets up one unit per format and runs simulated time until
 * the SDK is initialized; the first test builds its own world because it needs a plug-in that
 * never was. From there a test requests or shows an ad, runs the clock so that the answers arrive,
 * and takes from the trace what was raised since the previous Take. The long test is one
 * continuous story: each step relies on the ads and the policy the steps before it left behind.
 */
using Device.Ads;
using Device.Ads.MoPub;

namespace Device.Tests.Ads;

public class MoPubPluginTests
{
    private const string Video = "video-unit";
    private const string Inter = "inter-unit";
    private const string Banner = "banner-unit";

    /// <summary>The plug-in started as the provider starts it: units set up, the SDK initialized with the rewarded unit.</summary>
    private static (AdWorld World, MoPubPlugin MoPub, EventTrace Trace) Started(AdNetworkPolicy? policy = null)
    {
        var world = new AdWorld(policy);
        var mopub = MoPubPlugin.For(world.Engine);
        // The formatter shortens impression data to format, network and revenue, so an
        // interstitial's event reads "Fullscreen Vungle 0.01" in the expected lists.
        var trace = new EventTrace(mopub, v => v is MoPubImpressionData data ? $"{data.AdUnitFormat} {data.NetworkName} {data.PublisherRevenue}" : v?.ToString() ?? "null");
        mopub.LoadBannerPluginsForAdUnits([Banner]);
        mopub.LoadInterstitialPluginsForAdUnits([Inter]);
        mopub.LoadRewardedVideoPluginsForAdUnits([Video]);
        mopub.InitializeSdk(new MoPubSdkConfiguration
        {
            AdUnitId = Video,
            LogLevel = MoPubLogLevel.Info,
            MediatedNetworks = [new MoPubMediatedNetwork("com.mopub.mobileads.VungleAdapterConfiguration", new Dictionary<string, string> { ["appId"] = "v1" })],
        });
        // Initialization is answered on the simulated clock, so time has to run before units can
        // be requested. The further 0.1 s leaves room for events still under way.
        world.RunUntil(() => mopub.IsSdkInitialized);
        world.Run(0.1);
        return (world, mopub, trace);
    }

    [Fact]
    public void BeforeTheSdkIsInitialized_RequestsFail_AndNothingIsReady()
    {
        var world = new AdWorld();
        var mopub = MoPubPlugin.For(world.Engine);
        var trace = new EventTrace(mopub);
        mopub.LoadInterstitialPluginsForAdUnits([Inter]);

        mopub.RequestInterstitialAd(Inter);
        // Two seconds outlast the loads of the other tests, so a late "loaded" event would show up
        // in the trace next to the expected failure.
        world.Run(2);

        Assert.False(mopub.IsInterstitialReady(Inter) || mopub.HasRewardedVideo(Video));
        Assert.Equal([$"InterstitialFailed({Inter}, {AdError.NotInitialized})"], trace.Take());
    }

    [Fact]
    public void EveryCallback_Happens_InTheOrderTheProviderRelies_On()
    {
        var (world, mopub, trace) = Started();
        Assert.Equal([$"SdkInitialized({Video})"], trace.Take());
        Assert.Equal(MoPubLogLevel.Info, mopub.Configuration!.LogLevel);

        mopub.RequestInterstitialAd(Inter);
        mopub.RequestRewardedVideo(Video);
        // Both requests start in the same frame and 1.1 s covers both loads; the loaded events
        // then follow the order of the requests.
        world.Run(1.1);
        Assert.True(mopub.IsInterstitialReady(Inter) && mopub.HasRewardedVideo(Video));
        Assert.Equal([$"InterstitialLoaded({Inter})", $"RewardedVideoLoaded({Video})"], trace.Take());

        mopub.ShowInterstitialAd(Inter);
        // The simulated viewer closes the ad by itself, and FullScreenAd turns null at that
        // moment. The extra 0.1 s lets the dismissal reach the trace.
        world.RunUntil(() => world.Network.FullScreenAd is null);
        world.Run(0.1);
        Assert.Equal([$"InterstitialShown({Inter})", $"ImpressionTracked({Inter}, Fullscreen Vungle 0.01)", $"InterstitialClicked({Inter})", $"InterstitialDismissed({Inter})"], trace.Take());
        Assert.False(mopub.IsInterstitialReady(Inter));

        mopub.ShowRewardedVideo(Video);
        world.RunUntil(() => world.Network.FullScreenAd is null);
        world.Run(0.1);
        // The reward has to arrive before the close: a listener that settles the result on closing
        // would otherwise miss it.
        Assert.Equal([$"RewardedVideoShown({Video})", $"ImpressionTracked({Video}, Rewarded Video Vungle 0.02)", $"RewardedVideoReceivedReward({Video}, Coins, 1)", $"RewardedVideoClosed({Video})"], trace.Take());

        mopub.RequestBanner(Banner, MoPubAdPosition.BottomCenter, MoPubMaxAdSize.Width320Height50);
        world.Run(1.1);
        Assert.Equal(SimulatedAdState.Showing, mopub.BannerOf(Banner)!.State);
        world.Network.Banners[mopub.BannerOf(Banner)!].Click();
        // Hiding keeps the banner loaded: its state goes from Showing back to Loaded, and the
        // click made just before is still reported.
        mopub.ShowBanner(Banner, false);
        world.Run(0.1);
        Assert.Equal([$"BannerLoaded({Banner}, 50)", $"ImpressionTracked({Banner}, Banner Vungle 0.001)", $"BannerClicked({Banner})"], trace.Take());
        Assert.Equal(SimulatedAdState.Loaded, mopub.BannerOf(Banner)!.State);

        // Failures: nothing fills, a loaded video fails while playing, loaded ads expire.
        world.Network.Policy = Policies.With(new AdFormatPolicy { FillRate = 0, LoadLatencySeconds = 0.5 });
        mopub.RequestInterstitialAd(Inter);
        mopub.RequestRewardedVideo(Video);
        mopub.RequestBanner(Banner, MoPubAdPosition.BottomCenter, MoPubMaxAdSize.Width320Height50);
        // The earlier interstitial was used up and the new one is still loading, so this show
        // fails with NotReady at once. That is why it heads the list although it was called last:
        // the NoFill answers take 0.5 s.
        mopub.ShowInterstitialAd(Inter);
        world.Run(1);
        Assert.Equal(
            [$"InterstitialFailed({Inter}, {AdError.NotReady})", $"InterstitialFailed({Inter}, {AdError.NoFill})", $"RewardedVideoFailed({Video}, {AdError.NoFill})", $"BannerFailed({Banner}, {AdError.NoFill})"],
            trace.Take());

        world.Network.Policy = Policies.Viewer(Policies.Sure.Headless.Interstitial, new AdViewerAction(AdViewerOutcome.Fail, 1)) with
        {
            Interstitial = new AdFormatPolicy { LoadLatencySeconds = 0.5, ExpirySeconds = 30 },
        };
        // The viewer is set apart from the policy, so the action that fails the video after 1 s is
        // handed over here as well.
        world.Network.Viewer = world.Network.Policy.Headless;
        mopub.RequestInterstitialAd(Inter);
        mopub.RequestRewardedVideo(Video);
        world.Run(1.1);
        mopub.ShowRewardedVideo(Video);
        world.RunUntil(() => world.Network.FullScreenAd is null);
        // Expiry counts from the load. The interstitial loads after about 0.5 s and expires at
        // about 30.5 s; 1.1 s of loading, 1 s of video and these 30 s go past that.
        world.Run(30);
        Assert.Equal(
            [$"InterstitialLoaded({Inter})", $"RewardedVideoLoaded({Video})", $"RewardedVideoShown({Video})", $"ImpressionTracked({Video}, Rewarded Video Vungle 0.02)",
                $"RewardedVideoFailedToPlay({Video}, {AdError.PlaybackFailed})", $"InterstitialExpired({Inter})"],
            trace.Take());

        world.Network.Policy = Policies.Sure with { Rewarded = new AdFormatPolicy { LoadLatencySeconds = 0.5, ExpirySeconds = 5 } };
        mopub.RequestRewardedVideo(Video);
        // Load at 0.5 s plus 5 s of life gives 5.5 s, so 6 s hold both events.
        world.Run(6);
        Assert.Equal([$"RewardedVideoLoaded({Video})", $"RewardedVideoExpired({Video})"], trace.Take());

        // Both sides are sorted, so order doesn't matter here: the events the trace knows must
        // equal those raised. A new plug-in event therefore needs a step above that raises it.
        Assert.Equal(trace.Events.Order(), trace.Raised.Order());
    }

    [Fact]
    public void ImpressionData_CarriesTheFieldsTheProviderReads_AndNoRevenueWhenTheNetworkTellsNone()
    {
        var (world, mopub, _) = Started(Policies.Sure with { Interstitial = new AdFormatPolicy { LoadLatencySeconds = 0.5, Revenue = null } });
        var impressions = new List<MoPubImpressionData>();
        mopub.ImpressionTracked += (_, data) => impressions.Add(data);
        mopub.RequestInterstitialAd(Inter);
        world.Run(1);

        mopub.ShowInterstitialAd(Inter);
        // The impression comes with the opening, so 0.2 s is enough and the ad need not close.
        world.Run(0.2);

        var data = Assert.Single(impressions);
        Assert.Null(data.PublisherRevenue);
        Assert.Equal((Inter, "Fullscreen", "Vungle", "USD"), (data.AdUnitId, data.AdUnitFormat, data.NetworkName, data.Currency));
        // The keys are sorted because their order is no part of the check. The revenue key stays
        // present when its value is null, and the JSON below writes null rather than leaving the
        // field out.
        Assert.Equal(["adunit_format", "adunit_id", "adunit_name", "country", "currency", "id", "network_name", "precision", "publisher_revenue"], data.Data.Keys.Order());
        Assert.Contains("\"publisher_revenue\":null", data.JsonRepresentation, StringComparison.Ordinal);
    }
}
