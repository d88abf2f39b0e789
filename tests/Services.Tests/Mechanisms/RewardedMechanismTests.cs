using System.Text.Json.Nodes;
using Ambrel.CrossPromo;
using Device.Android;
using Device.Android.StandIns;

namespace Services.Tests.Mechanisms;

public sealed class RewardedMechanismTests
{
    private static readonly string[] FinalOutcomes = ["VideoSuccess", "VideoCancel", "VideoFail"];

    private static AdsWorld World(bool provider = true)
    {
        var world = new AdsWorld();
        CrossPromoRewarded.AcceptShows(AndroidDevice.For(world.Engine));
        return provider ? world.WithProvider() : world;
    }

    private static Rewarded[] OfferMany(AdsWorld world, int count = 10)
    {
        var ads = Enumerable.Range(1, count).Select(i => CrossPromoRewarded.Make($"rw{i}")).ToArray();
        world.OfferCrossPromo(AdUnit.Rewarded, ads);
        return ads;
    }

    private static int Finals(AdsWorld world) => world.EventsNamed.Count(FinalOutcomes.Contains);

    /// <summary>One request through the facade, watched to its reward; answers which source served it.</summary>
    private static string Request(AdsWorld world)
    {
        var before = world.Provider.Calls.Count;
        var ad = world.Rewarded.CrossPromo.Ad;
        Pebblo.ShowRewarded("bonus");
        if (world.Provider.Calls.Count > before)
        {
            world.Provider.VideoDisplayed("bonus");
            world.Provider.VideoSucceeded();
            return "network";
        }
        ad ??= world.Rewarded.CrossPromo.Ad;
        Assert.NotNull(ad);
        ad.NativeShown();
        ad.HideWithResult(true);
        world.RunFrames(1);
        return "cross-promo";
    }

    [Theory]
    [InlineData("3", "network,network,cross-promo,network,network,cross-promo")]
    [InlineData("1", "cross-promo,cross-promo")]
    [InlineData("0", "network,network,network")]
    [InlineData("-1", "network,network")]
    public void EveryNthVideo_GoesToCrossPromotion_WhenBothSourcesAreAlwaysThere(string interval, string expected)
    {
        using var world = World();
        world.Provider.VideoAvailable = true;
        OfferMany(world);
        world.Remote($$"""{ "XpigRewardedInterval": "{{interval}}" }""");

        var sources = expected.Split(',').Select(_ => Request(world)).ToList();

        Assert.Equal(expected, string.Join(",", sources));
        Assert.Equal(sources.Count, world.EventsNamed.Count(e => e == "VideoSuccess"));
    }

    [Fact]
    public void AProviderWithoutAVideo_AnswersNotReady_YetTheRequestIsServedByCrossPromotion()
    {
        using var world = World();
        OfferMany(world, 1);
        world.Remote("""{ "XpigRewardedInterval": "0" }""");

        Assert.False(Pebblo.IsRewardedReady("bonus"));
        Assert.Equal("cross-promo", Request(world));
    }

    [Theory]
    [InlineData(true, true, "cross-promo")]
    [InlineData(false, true, "fail")]
    [InlineData(true, false, "fail")]
    public void BeforeAdsAreInitialized_OnlyCrossPromotionAnswers(bool crossPromoThere, bool enabled, string expected)
    {
        using var world = World(provider: false);
        if (crossPromoThere)
            OfferMany(world, 2);
        world.Remote($$"""{ "XpigRewardedInterval": "{{(enabled ? "0" : "-1")}}" }""");

        Assert.Equal(expected == "cross-promo", Pebblo.IsRewardedReady("bonus"));
        if (expected == "cross-promo")
        {
            Assert.Equal("cross-promo", Request(world));
            return;
        }
        Pebblo.ShowRewarded("bonus");
        var frame = world.Frame;
        world.RunFrames(2);
        Assert.Equal([$"VideoFail@{frame}"], world.Events);
    }

    [Theory]
    [InlineData("network success", "VideoDisplay,VideoSuccess")]
    [InlineData("network cancel", "VideoDisplay,VideoCancel")]
    [InlineData("network fail", "VideoFail")]
    [InlineData("cross-promo reward", "VideoDisplay,VideoClick,VideoSuccess")]
    [InlineData("cross-promo no reward", "VideoDisplay,VideoCancel")]
    [InlineData("cross-promo show failed", "VideoFail")]
    [InlineData("cross-promo failed and hidden", "VideoFail")]
    [InlineData("cross-promo hidden twice", "VideoDisplay,VideoSuccess")]
    public void EveryRequest_ReachesTheGameWithExactlyOneFinalOutcome(string path, string expected)
    {
        using var world = World();
        var ads = OfferMany(world, 3);
        var crossPromo = path.StartsWith("cross-promo", StringComparison.Ordinal);
        world.Provider.VideoAvailable = !crossPromo;
        world.Remote($$"""{ "XpigRewardedInterval": "{{(crossPromo ? "1" : "-1")}}" }""");
        world.RunFrames(1);
        var requestFrame = world.Frame;

        Pebblo.ShowRewarded("bonus");
        var ad = ads[0];
        switch (path)
        {
            case "network success":
                world.Provider.VideoDisplayed("bonus");
                world.Provider.VideoSucceeded();
                break;
            case "network cancel":
                world.Provider.VideoDisplayed("bonus");
                world.Provider.VideoCanceled();
                break;
            case "network fail":
                world.Provider.VideoFailed("bonus");
                break;
            case "cross-promo reward":
                ad.NativeShown();
                ad.Click();
                ad.HideWithResult(true);
                break;
            case "cross-promo no reward":
                ad.NativeShown();
                ad.HideWithResult(false);
                break;
            case "cross-promo show failed":
                ad.OnShowResult(false);
                break;
            case "cross-promo failed and hidden":
                ad.OnShowResult(false);
                ad.HideWithResult(true);
                break;
            default:
                ad.NativeShown();
                ad.HideWithResult(true);
                ad.HideWithResult(false);
                break;
        }
        world.RunFrames(5);

        Assert.Equal(expected, string.Join(",", world.EventsNamed));
        Assert.Equal(1, Finals(world));
        if (crossPromo)
        {
            // One frame after the native close, and the next ad is loaded at once.
            Assert.EndsWith($"@{requestFrame}", world.Events[^1]);
            Assert.Same(ads[1], world.Rewarded.CrossPromo.Ad);
        }
    }

    [Fact]
    public void AnAdOfAnotherKindFromTheService_CountsAsNoAd()
    {
        using var world = World(provider: false);
        world.OfferCrossPromo(AdUnit.Rewarded, new FakeCrossPromoAd("interstitial in disguise"));
        world.Remote("""{ "XpigRewardedInterval": "1" }""");

        Assert.False(world.Rewarded.HasCpRewarded);
        Pebblo.ShowRewarded("bonus");
        world.RunFrames(2);

        Assert.Equal(["VideoFail"], world.EventsNamed);
    }

    [Fact]
    public void TheFacade_RecordsDisplaysFillsAndFailures_InAnalytics_AndRewardedVideosIgnoreTheNoAdsSwitch()
    {
        using var world = World();
        Pebblo.DisableAds(pernament: false);
        world.Provider.VideoAvailable = true;

        world.Provider.VideoCached();
        Pebblo.ShowRewarded("bonus");
        world.Provider.VideoDisplayed("bonus");
        world.Provider.VideoCanceled();
        Pebblo.ShowRewarded("bonus");
        world.Provider.VideoFailed("bonus");
        Pebblo.TrackNoRewardedVideo("shop");

        var analytics = AndroidDevice.For(world.Engine).Classes.Get<AnalyticsStandIn>(AnalyticsStandIn.JavaClass);
        var events = analytics.Records.Where(r => (string?)r["type"] == "event")
            .Select(r => $"{r["name"]}({string.Join(",", ((JsonObject)r["params"]!).Select(p => $"{p.Key}={p.Value}"))})");
        Assert.Equal(
        [
            "ad_fill(ad_type=rewarded)",
            "ad(ad_type=rewarded,ad_location=bonus)", "ad_video(ad_location=bonus)",
            "ad_fill(ad_type=rewarded)",
            "ad_fail(ad_type=rewarded,ad_location=bonus)",
            "ad_fail(ad_type=rewarded,ad_location=shop)",
        ], events.Where(e => !e.StartsWith("no_tablet", StringComparison.Ordinal)));
        Assert.Equal(2, world.Provider.Count("show video at bonus"));
    }
}
