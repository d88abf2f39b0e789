using Device.Ads;
using Device.Android;
using Device.Android.StandIns;
using Platform.Core;

namespace Device.Tests.Ads;

public class HuaweiAdsStandInTests
{
    /// <summary>
    /// Used twice: it builds the receiver's message table, and the first test demands that each
    /// name here was heard. A name added here therefore also needs a step in that test that makes
    /// it happen.
    /// </summary>
    private static readonly string[] Callbacks =
    [
        "OnInterstitialLoadSucceeded", "OnInterstitialLoadFailed", "OnInterstitialOpened", "OnInterstitialClicked", "OnInterstitialClosed", "OnInterstitialFailed",
        "OnVideoLoadSucceeded", "OnVideoLoadFailed", "OnVideoOpened", "OnVideoClicked", "OnVideoClosed", "OnVideoFinished", "OnVideoCancelled", "OnVideoRewarded", "OnVideoFailed",
        "OnBannerLoadSucceeded", "OnBannerLoadFailed", "OnBannerOpened", "OnBannerClicked", "OnBannerClosed", "OnBannerFailed",
    ];

    /// <summary>The plug-in reached as the provider reaches it: the class, its instance, and a receiver under the name of its field.</summary>
    private static (AdWorld World, NativeObject Ads, HuaweiReceiver Receiver) Started(AdNetworkPolicy? policy = null, bool testMode = false)
    {
        var world = new AdWorld(policy);
        using var type = new NativeClass(world.Fixture.Device, HuaweiAdsStandIn.JavaClass);
        var ads = type.CallStatic<NativeObject>("getInstance");
        // Messages find their receiver by the object's name, so the name is read from the class's
        // static field and the object made before any load is asked for.
        var receiver = world.Engine.CreateObject(type.GetStatic<string>(HuaweiAdsStandIn.ReceiverFieldName)).AddComponent<HuaweiReceiver>();
        ads.Call("initialize", "inter-id", "video-id", "banner-id");
        ads.Call("setTestMode", testMode);
        ads.Call("setConsent", true);
        return (world, ads, receiver);
    }

    [Fact]
    public void EveryCallback_ArrivesAsANativeMessage_InItsOrder()
    {
        var (world, ads, receiver) = Started();
        ads.Call("loadInterstitial");
        Assert.True(ads.Call<bool>("isInterstitialLoading"));
        ads.Call("loadRewardedVideo");
        ads.Call("loadBanner");
        // Past the one-second load latency of Policies.Sure; the three loads then report in the
        // order they were requested.
        world.Run(1.2);
        Assert.True(ads.Call<bool>("isInterstitialLoaded") && ads.Call<bool>("isRewardedVideoLoaded") && ads.Call<bool>("isBannerLoaded"));
        Assert.Equal(["OnInterstitialLoadSucceeded inter-id", "OnVideoLoadSucceeded video-id", "OnBannerLoadSucceeded banner-id"], receiver.Take());

        ads.Call("showInterstitial");
        // The scripted viewer clicks at 0.5 s and closes at 1 s, so the test only waits. The extra
        // 0.1 s afterwards gives the closing message time to arrive.
        world.RunUntil(() => world.Network.FullScreenAd is null);
        world.Run(0.1);
        Assert.Equal(["OnInterstitialOpened inter-id", "OnInterstitialClicked inter-id", "OnInterstitialClosed inter-id"], receiver.Take());

        ads.Call("showRewardedVideo");
        // The rewarded script has no click, so the test waits until the screen is up and clicks
        // the ad itself.
        world.Run(0.1);
        Assert.True(ads.Call<bool>("isRewardedVideoShown"));
        ((Device.Ads.Screens.FullScreenAdScreen)world.Network.FullScreenScreen!).ClickAd();
        world.RunUntil(() => world.Network.FullScreenAd is null);
        world.Run(0.1);
        // The reward message carries the amount and label where the others carry the unit id.
        Assert.Equal(["OnVideoOpened video-id", "OnVideoClicked video-id", "OnVideoFinished video-id", "OnVideoRewarded 1 Coins", "OnVideoClosed video-id"], receiver.Take());

        ads.Call("showBanner");
        world.Run(0.1);
        world.Network.Banners.Values.Single().Click();
        ads.Call("hideBanner");
        world.Run(0.1);
        Assert.Equal(["OnBannerOpened banner-id", "OnBannerClicked banner-id", "OnBannerClosed banner-id"], receiver.Take());

        // A skipped video is cancelled; a failing one fails; a show or a banner without an ad fails; nothing fills.
        world.Network.Policy = Policies.Viewer(Policies.Sure.Headless.Interstitial, new AdViewerAction(AdViewerOutcome.Skip, 1));
        // The network holds its viewer apart from its policy, so a new policy's script takes
        // effect only when it is assigned here too.
        world.Network.Viewer = world.Network.Policy.Headless;
        ads.Call("loadRewardedVideo");
        world.Run(1.1);
        ads.Call("showRewardedVideo");
        world.RunUntil(() => world.Network.FullScreenAd is null);
        // Only the viewer changes: the policy still fills, so this video loads and then fails
        // during playback.
        world.Network.Viewer = world.Network.Policy.Headless with { Rewarded = new AdViewerAction(AdViewerOutcome.Fail, 1) };
        ads.Call("loadRewardedVideo");
        world.Run(1.1);
        ads.Call("showRewardedVideo");
        world.RunUntil(() => world.Network.FullScreenAd is null);
        world.Network.Policy = Policies.With(new AdFormatPolicy { FillRate = 0, LoadLatencySeconds = 0.5 });
        // The earlier interstitial has been used up and none is loaded, so this fails at once with
        // NotReady, ahead of the NoFill errors that come after half a second.
        ads.Call("showInterstitial");
        ads.Call("loadInterstitial");
        ads.Call("loadRewardedVideo");
        world.Run(1);
        // Asked for after the other two have failed, which fixes its place in the expected order.
        ads.Call("loadBanner");
        world.Run(1);
        ads.Call("showBanner");
        world.Run(0.1);
        // A skipped video is cancelled and closed, without Finished or Rewarded; a video that
        // fails in playback ends with OnVideoFailed and no OnVideoClosed.
        Assert.Equal(
            ["OnVideoLoadSucceeded video-id", "OnVideoOpened video-id", "OnVideoCancelled video-id", "OnVideoClosed video-id",
                "OnVideoLoadSucceeded video-id", "OnVideoOpened video-id", $"OnVideoFailed {AdError.PlaybackFailed}",
                $"OnInterstitialFailed {AdError.NotReady}", $"OnInterstitialLoadFailed {AdError.NoFill}", $"OnVideoLoadFailed {AdError.NoFill}",
                $"OnBannerLoadFailed {AdError.NoFill}", $"OnBannerFailed {AdError.NotReady}"],
            receiver.Take());

        // Methods is not emptied by Take, so it covers the whole test. Both sides are sorted
        // because only the set of names matters here.
        Assert.Equal(Callbacks.Order(), receiver.Methods.Order());
    }

    [Fact]
    public void TestMode_FillsEveryRequest_WhateverTheFillRate()
    {
        // With a fill rate of 0, a successful load can only come from test mode.
        var (world, ads, receiver) = Started(Policies.With(new AdFormatPolicy { FillRate = 0, LoadLatencySeconds = 0.5 }), testMode: true);

        ads.Call("loadInterstitial");
        world.Run(1);

        Assert.Equal(["OnInterstitialLoadSucceeded inter-id"], receiver.Take());
        Assert.True(world.Network.Requests.Single().IsTestAd);
    }

    [Fact]
    public void BeforeInitialize_LoadsFail_AndAnUnknownMethodIsTheInteropError()
    {
        // Set up by hand, since Started would call initialize.
        var world = new AdWorld();
        using var type = new NativeClass(world.Fixture.Device, HuaweiAdsStandIn.JavaClass);
        using var ads = type.CallStatic<NativeObject>("getInstance");
        var receiver = world.Engine.CreateObject(HuaweiAdsStandIn.ReceiverObjectName).AddComponent<HuaweiReceiver>();

        ads.Call("loadRewardedVideo");
        // A tenth of a second is far below the one-second load latency: the refusal does not wait
        // for a simulated load.
        world.Run(0.1);

        Assert.Equal([$"OnVideoLoadFailed {AdError.NotInitialized}"], receiver.Take());
        Assert.Throws<NativeInteropException>(() => ads.Call("loadNativeAd"));
    }

    /// <summary>A receiver for every callback of the plug-in, recording "Method text".</summary>
    private sealed class HuaweiReceiver : Component, INativeMessageReceiver
    {
        /// <summary>
        /// Built once for the type: each entry captures its callback's name and is given the
        /// receiver as an argument, so one table serves every instance.
        /// </summary>
        private static readonly NativeMessageTable Messages =
            NativeMessageTable.For<HuaweiReceiver>([.. Callbacks.Select(method => (method, (Action<HuaweiReceiver, string>)((r, text) => r.Heard(method, text))))]);

        private readonly List<string> lines = new();

        public NativeMessageTable NativeMessages => Messages;

        public HashSet<string> Methods { get; } = new();

        public List<string> Take()
        {
            // Copied before clearing, so the caller's list survives and the next check sees only
            // newer messages.
            var taken = lines.ToList();
            lines.Clear();
            return taken;
        }

        private void Heard(string method, string text)
        {
            Methods.Add(method);
            lines.Add($"{method} {text}");
        }
    }
}
