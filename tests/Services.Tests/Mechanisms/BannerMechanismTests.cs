using Ambrel.CrossPromo;

namespace Services.Tests.Mechanisms;

public sealed class BannerMechanismTests
{
    private static AdsWorld World(string remote = "{}")
    {
        var world = new AdsWorld().WithProvider();
        world.Remote(remote);
        return world;
    }

    private static FakeCrossPromoAd[] OfferBanners(AdsWorld world, int count = 3)
    {
        var ads = Enumerable.Range(1, count).Select(i => new FakeCrossPromoAd($"banner{i}")).ToArray();
        world.OfferCrossPromo(AdUnit.Banner, ads);
        return ads;
    }

    /// <summary>Which banner is on screen: "cross-promo", "network" or "none".</summary>
    private static string OnScreen(AdsWorld world) =>
        !world.Banner.BannerOnScreen ? "none" : world.Banner.XpigOnScreen ? "cross-promo" : "network";

    [Fact]
    public void WithInterval2_TheFirstBannerIsCrossPromotion_AndTheRefreshTimerRotatesTheSources()
    {
        using var world = World("""{ "XpigBannerInterval": "2" }""");
        var ads = OfferBanners(world);
        var turns = new List<string>();

        Pebblo.ShowBanner();
        turns.Add(OnScreen(world));
        for (var i = 0; i < 3; i++)
        {
            world.RunSeconds(20.1);
            turns.Add(OnScreen(world));
        }

        Assert.Equal(["cross-promo", "network", "cross-promo", "network"], turns);
        // The first banner spent more than the refresh period on screen, so the next turn took a fresh one.
        Assert.Equal(["show", "destroy"], ads[0].Calls);
        Assert.Equal("show", ads[1].Calls[0]);
    }

    [Theory]
    [InlineData(null, 20f, false)]
    [InlineData("0", 20f, false)]
    [InlineData("7.5", 7.5f, false)]
    [InlineData("abc", 20f, true)]
    public void TheRefreshPeriod_ComesFromRemoteConfiguration_With20SecondsInPlaceOfNothing(string? value, float expected, bool warns)
    {
        using var world = World(value is null ? "{}" : $$"""{ "BannerRefreshTime": "{{value}}" }""");

        Pebblo.ShowBanner();

        Assert.Equal(expected, world.Banner.RefreshTimer);
        Assert.Equal(warns, world.Warnings.Any(w => w.Contains("xpig banner time refresh parse error: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnUnparsableRefreshPeriod_KeepsThePreviousOne()
    {
        using var world = World("""{ "BannerRefreshTime": "12" }""");
        Pebblo.ShowBanner();
        Pebblo.HideBanner();
        world.Remote("""{ "BannerRefreshTime": "soon" }""");

        Pebblo.ShowBanner();

        Assert.Equal(12f, world.Banner.RefreshTimer);
    }

    [Theory]
    [InlineData("-1", 3, false)]
    [InlineData("0", 1, false)]
    [InlineData(null, 1, false)]
    [InlineData("abc", 1, true)]
    public void OnlyANonZeroInterval_LetsTheTimerReShowTheNetworkBanner(string? interval, int networkShows, bool warns)
    {
        using var world = World(interval is null ? "{}" : $$"""{ "XpigBannerInterval": "{{interval}}" }""");
        OfferBanners(world);

        Pebblo.ShowBanner();
        world.RunSeconds(41);

        Assert.Equal(networkShows, world.Provider.Count("show banner"));
        Assert.Equal("network", OnScreen(world));
        Assert.Equal(warns, world.Warnings.Any(w => w.Contains("jes banner config parse error: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ShowingTwice_ShowsOnce()
    {
        using var world = World();

        Pebblo.ShowBanner();
        Pebblo.ShowBanner();

        Assert.Equal(1, world.Provider.Count("show banner"));
        Assert.Equal(1, world.Banner.Count);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("fail")]
    public void AFullScreenAd_PutsTheBannerAway_AndItsEndBringsItBack(string ending)
    {
        using var world = World();
        world.Provider.InterstitialReady = true;
        Pebblo.ShowBanner();

        Pebblo.ShowInterstitial("level_end");
        Assert.Equal("none", OnScreen(world));
        Assert.True(world.Banner.BannerShouldBeShowed);
        Pebblo.ShowBanner();
        Assert.Equal("none", OnScreen(world));

        if (ending == "close")
            world.Provider.InterstitialClosed();
        else
            world.Provider.InterstitialFailed();

        Assert.Equal("network", OnScreen(world));
        Assert.Equal(2, world.Provider.Count("show banner"));
    }

    [Fact]
    public void ABannerAskedForDuringAFullScreenAd_DoesNotComeAfterIt_WhenItWasNotWantedBefore()
    {
        using var world = World();
        world.Provider.VideoAvailable = true;

        Pebblo.ShowRewarded("bonus");
        Pebblo.ShowBanner();
        world.Provider.VideoSucceeded();

        Assert.Equal("none", OnScreen(world));
        Assert.Equal(0, world.Provider.Count("show banner"));
    }

    [Fact]
    public void ANetworkBannerArrivingWhileCrossPromotionIsOnScreen_IsHiddenAtOnce_AndBothCountAsDisplays()
    {
        using var world = World("""{ "XpigBannerInterval": "3" }""");
        var ads = OfferBanners(world, 1);
        Pebblo.ShowBanner();
        var hides = world.Provider.Count("hide banner");

        ads[0].RaiseShown();
        world.Provider.BannerShown();

        Assert.Equal(hides + 1, world.Provider.Count("hide banner"));
        Assert.Equal(["BannerDisplay", "BannerDisplay"], world.EventsNamed);
    }

    [Theory]
    [InlineData(15, false)]
    [InlineData(25, true)]
    public void ACrossPromotionBanner_IsReusedUntilItHasBeenOnScreenLongerThanTheRefreshPeriod(double seconds, bool destroyed)
    {
        using var world = World("""{ "XpigBannerInterval": "1", "BannerRefreshTime": "30" }""");
        var ads = OfferBanners(world, 2);
        Pebblo.ShowBanner();
        world.RunSeconds(seconds);
        Pebblo.HideBanner();
        Pebblo.ShowBanner();
        world.RunSeconds(10);
        Pebblo.HideBanner();

        // Every show first clears the slot, which hides the held banner once more.
        Assert.Equal(["show", "hide", "hide", "show", destroyed ? "destroy" : "hide"], ads[0].Calls);
        Assert.Empty(ads[1].Calls);
    }
}
