/*
 * Runs the IronSource plug-in against the simulated ad network and checks the sequence of its
 * events. Started attaches an EventTrace to the plug-in, sets segment, consent and metadata, and
 * only then calls Init. The tests ask for ads, run engine time past the load latencies and the
 * scripted viewer's actions, and compare the trace. Rewarded videos are never requested by the
 * tests: the plug-in loads them by itself, while interstitials and banners need a load call.
 */
using Device.Ads;
using Device.Ads.IronSource;

namespace Device.Tests.Ads;

public class IronSourcePluginTests
{
    private static (AdWorld World, IronSourcePlugin IronSource, EventTrace Trace) Started(AdNetworkPolicy? policy = null, bool clientSideCallbacks = true)
    {
        var world = new AdWorld(policy);
        var ironSource = IronSourcePlugin.For(world.Engine);
        // Attached before Init so that the first events are not missed. The two payload types are
        // spelled out field by field, so that expected lines can name them, as in "coins 1 Coins".
        var trace = new EventTrace(ironSource, v => v switch
        {
            IronSourceImpressionData data => $"{data.AdUnit} {data.AdNetwork} {data.Revenue}",
            IronSourcePlacement placement => $"{placement.PlacementName} {placement.RewardAmount} {placement.RewardName}",
            _ => v?.ToString() ?? "null",
        });
        var segment = new IronSourceSegment { SegmentName = "players" };
        segment.SetCustom("CancelPercent", "30");
        ironSource.SetSegment(segment);
        ironSource.SetClientSideCallbacks(clientSideCallbacks);
        ironSource.SetConsent(true);
        ironSource.SetMetaData("do_not_sell", "false");
        ironSource.Init("app-key");
        return (world, ironSource, trace);
    }

    [Fact]
    public void EveryCallback_Happens_InTheOrderTheProviderRelies_On()
    {
        // A copy of the sure policy with one capped placement, so everything still fills.
        var (world, ironSource, trace) = Started(Policies.Sure with { CappedPlacements = ["capped"] });
        // SDK start (0.5 s) plus load latency (1 s) makes 1.5 s, so by 1.6 s the first video is
        // available.
        world.Run(1.6);
        Assert.Equal(["SegmentReceived(players)", "RewardedVideoAvailabilityChanged(True)"], trace.Take());
        Assert.True(ironSource.IsRewardedVideoAvailable());

        ironSource.LoadInterstitial();
        world.Run(1.1);
        Assert.True(ironSource.IsInterstitialReady());
        Assert.True(ironSource.IsInterstitialPlacementCapped("capped"));
        // The capped placement refuses the show but does not use up the ad: the next show, under
        // another placement, succeeds without a new load.
        ironSource.ShowInterstitial("capped");
        world.Run(0.1);
        Assert.Equal(["InterstitialAdReady()", $"InterstitialAdShowFailed({AdError.PlacementCapped})"], trace.Take());

        ironSource.ShowInterstitial("level_end");
        world.RunUntil(() => world.Network.FullScreenAd is null);
        world.Run(0.1);
        Assert.Equal(["InterstitialAdOpened()", "InterstitialAdShowSucceeded()", "ImpressionSuccess(interstitial Vungle 0.01)", "InterstitialAdClicked()", "InterstitialAdClosed()"], trace.Take());

        ironSource.ShowRewardedVideo("coins");
        world.RunUntil(() => world.Network.FullScreenAd is null);
        // Longer than the usual 0.1 s, so that the plug-in's own request for the next video can
        // fill and availability turns True again.
        world.Run(1.1);
        Assert.Equal(
            ["RewardedVideoAdOpened()", "RewardedVideoAdStarted()", "RewardedVideoAvailabilityChanged(False)", "ImpressionSuccess(rewarded_video Vungle 0.02)",
                "RewardedVideoAdEnded()", "RewardedVideoAdRewarded(coins 1 Coins)", "RewardedVideoAdClosed()", "RewardedVideoAvailabilityChanged(True)"],
            trace.Take());

        ironSource.LoadBanner(IronSourceBannerSize.Smart, IronSourceBannerPosition.Bottom);
        world.Run(1.1);
        // The banner goes on screen as soon as it loads; no display call is made.
        Assert.Equal(SimulatedAdState.Showing, ironSource.Banner!.State);
        world.Network.Banners[ironSource.Banner].Click();
        ironSource.HideBanner();
        world.Run(0.1);
        Assert.Equal(
            ["BannerAdLoaded()", "ImpressionSuccess(banner Vungle 0.001)", "BannerAdClicked()", "BannerAdScreenPresented()", "BannerAdLeftApplication()", "BannerAdScreenDismissed()"],
            trace.Take());
        // Hiding takes the banner off screen but keeps it loaded.
        Assert.Equal(SimulatedAdState.Loaded, ironSource.Banner.State);

        // Failures: a video that fails while playing, then nothing fills; the plug-in asks again by itself.
        world.Network.Policy = Policies.Viewer(Policies.Sure.Headless.Interstitial, new AdViewerAction(AdViewerOutcome.Fail, 1));
        // The viewer is set along with the policy, because the network would otherwise go on using
        // the old script.
        world.Network.Viewer = world.Network.Policy.Headless;
        ironSource.ShowRewardedVideo("coins");
        world.RunUntil(() => world.Network.FullScreenAd is null);
        // Changed only after the failing video has ended; from here each load fails after 0.5 s.
        world.Network.Policy = Policies.With(new AdFormatPolicy { FillRate = 0, LoadLatencySeconds = 0.5 }) with { AutoReloadSeconds = 2 };
        ironSource.LoadInterstitial();
        ironSource.LoadBanner(IronSourceBannerSize.Smart, IronSourceBannerPosition.Bottom);
        world.Run(1);
        // A video that fails in playback has already paid its impression, but raises no Ended,
        // Rewarded or Closed event, and no new video becomes available.
        Assert.Equal(
            ["RewardedVideoAdOpened()", "RewardedVideoAdStarted()", "RewardedVideoAvailabilityChanged(False)", "ImpressionSuccess(rewarded_video Vungle 0.02)",
                $"RewardedVideoAdShowFailed({AdError.PlaybackFailed})", $"InterstitialAdLoadFailed({AdError.NoFill})", $"BannerAdLoadFailed({AdError.NoFill})"],
            trace.Take());
        var requestsBefore = world.Network.Requests.Count(r => r.Format == AdFormat.Rewarded);
        world.Run(5);
        // A reload wait of 2 s plus a failed load of 0.5 s makes a round of about 2.5 s, so five
        // seconds hold two.
        Assert.True(world.Network.Requests.Count(r => r.Format == AdFormat.Rewarded) >= requestsBefore + 2, "the failed video is asked for again every few seconds");
        Assert.False(ironSource.IsRewardedVideoAvailable());

        // Events lists the plug-in's public events found by reflection, so an event added to the
        // plug-in fails here until this test also raises it. Raised outlives Take.
        Assert.Equal(trace.Events.Order(), trace.Raised.Order());
        Assert.Equal(("app-key", true, "false"), (ironSource.AppKey, ironSource.Consent, ironSource.MetaData["do_not_sell"]));
    }

    [Fact]
    public void WithoutClientSideCallbacks_TheRewardIsNotReportedToTheApp()
    {
        var (world, ironSource, trace) = Started(clientSideCallbacks: false);
        world.Run(1.6);

        ironSource.ShowRewardedVideo("coins");
        world.RunUntil(() => world.Network.FullScreenAd is null);
        world.Run(0.1);

        Assert.Contains("RewardedVideoAdEnded()", trace.Lines);
        // Lines include arguments, so absence is checked by bare name in Raised, whatever the
        // reward would have been.
        Assert.DoesNotContain("RewardedVideoAdRewarded", trace.Raised);
        Assert.Contains("RewardedVideoAdClosed()", trace.Lines);
    }

    [Fact]
    public void ImpressionData_CarriesAllItsFields()
    {
        var (world, ironSource, _) = Started();
        var impressions = new List<IronSourceImpressionData>();
        // Subscribed directly, beside the trace, to get the data object itself instead of its
        // text.
        ironSource.ImpressionSuccess += impressions.Add;
        world.Run(1.6);

        ironSource.ShowRewardedVideo("coins");
        // The impression comes when the video opens, so there is no need to play it to the end.
        world.Run(0.2);

        var data = Assert.Single(impressions);
        // The instance name joins the network and the ad unit, and 0.02 is the rewarded revenue
        // set in Policies.Sure.
        Assert.Equal(("rewarded_video", "Vungle", "Vungle rewarded_video", "coins", 0.02), (data.AdUnit, data.AdNetwork, data.InstanceName, data.Placement, data.Revenue));
        Assert.Equal(data.Revenue, data.AllData["revenue"]);
        Assert.Equal("coins", data.AllData["placement"]);
    }
}
