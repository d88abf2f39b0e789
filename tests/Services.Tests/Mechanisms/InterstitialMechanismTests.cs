using Ambrel.CrossPromo;

namespace Services.Tests.Mechanisms;

public sealed class InterstitialMechanismTests
{
    /// <summary>Makes one request through the facade and ends whatever it showed; answers "network", "cross-promo" or "fail".</summary>
    private static string Request(AdsWorld world, string placement = "level_end")
    {
        var before = world.Provider.Calls.Count;
        var shownBefore = world.Events.Count(e => e.StartsWith("InterstitialDisplay", StringComparison.Ordinal));
        var failsBefore = world.EventsNamed.Count(e => e == "InterstitialFail");
        var ad = world.Interstitial.CrossPromo.Ad as FakeCrossPromoAd;
        Pebblo.ShowInterstitial(placement);
        if (world.Provider.Calls.Count > before)
        {
            Assert.Equal($"show interstitial at {placement}", world.Provider.Calls[^1]);
            world.Provider.InterstitialDisplayed(placement);
            world.Provider.InterstitialClosed();
            return "network";
        }
        ad ??= world.Interstitial.CrossPromo.Ad as FakeCrossPromoAd;
        if (ad is not null && ad.Calls.Contains("show"))
        {
            ad.RaiseShown();
            ad.RaiseHidden();
            world.RunFrames(1);
            Assert.True(ad.IsDestroyed);
            return "cross-promo";
        }
        world.RunFrames(1);
        Assert.Equal(failsBefore + 1, world.EventsNamed.Count(e => e == "InterstitialFail"));
        Assert.Equal(shownBefore, world.Events.Count(e => e.StartsWith("InterstitialDisplay", StringComparison.Ordinal)));
        return "fail";
    }

    private static void OfferMany(AdsWorld world, int count = 10) =>
        world.OfferCrossPromo(AdUnit.Interstitial, Enumerable.Range(1, count).Select(i => (IAd)new FakeCrossPromoAd($"cp{i}")).ToArray());

    [Theory]
    [InlineData("3", "network,network,cross-promo,network,network,cross-promo")]
    [InlineData("1", "cross-promo,cross-promo,cross-promo")]
    [InlineData("0", "network,network,network")]
    [InlineData("-1", "network,network,network")]
    public void EveryNthInterstitial_GoesToCrossPromotion_WhenBothSourcesAreAlwaysThere(string interval, string expected)
    {
        using var world = new AdsWorld().WithProvider();
        world.Provider.InterstitialReady = true;
        OfferMany(world);
        world.Remote($$"""{ "XpigInterstitialInterval": "{{interval}}" }""");

        var sources = expected.Split(',').Select(_ => Request(world));

        Assert.Equal(expected, string.Join(",", sources));
    }

    [Theory]
    [InlineData("0", true, "cross-promo")]
    [InlineData("0", false, "fail")]
    [InlineData("-1", true, "fail")]
    [InlineData("", true, "fail")]
    public void WhenTheNetworkHasNothing_CrossPromotionStandsIn_UnlessSwitchedOff(string interval, bool crossPromoThere, string expected)
    {
        using var world = new AdsWorld().WithProvider();
        if (crossPromoThere)
            OfferMany(world, 1);
        world.Remote($$"""{ "XpigInterstitialInterval": "{{interval}}" }""");

        Assert.Equal(expected, Request(world));
    }

    [Fact]
    public void WithoutProviderOrCrossPromotion_TheRequestFails_AtTheEndOfTheFrame()
    {
        using var world = new AdsWorld();
        world.RunFrames(3);

        Pebblo.ShowInterstitial("menu");
        Assert.Empty(world.Events);
        var frame = world.Frame;
        world.RunFrames(1);

        Assert.Equal([$"InterstitialFail@{frame}"], world.Events);
    }

    [Fact]
    public void AnEmptyCrossPromotionQueueOnADueRequest_LetsTheNetworkServe_AndTheNextRequestIsDueAgain()
    {
        using var world = new AdsWorld().WithProvider();
        world.Provider.InterstitialReady = true;
        world.Remote("""{ "XpigInterstitialInterval": "2" }""");

        Assert.Equal("network", Request(world));
        Assert.Equal("network", Request(world));
        Assert.Equal(2, world.Interstitial.NormalAdsCounter);
        OfferMany(world, 1);
        Assert.Equal("cross-promo", Request(world));
        Assert.Equal(0, world.Interstitial.NormalAdsCounter);
    }

    [Fact]
    public void TheInterval_IsKeptByAnEmptyValue_AndSwitchedOffByOneThatIsNoNumber()
    {
        using var world = new AdsWorld();
        Assert.Equal(-1, world.Interstitial.CpInterstitialInterval);

        world.Remote("""{ "XpigInterstitialInterval": "4" }""");
        Assert.Equal(4, world.Interstitial.CpInterstitialInterval);
        world.Remote("""{ "XpigInterstitialInterval": "" }""");
        Assert.Equal(4, world.Interstitial.CpInterstitialInterval);
        world.Remote("""{ "XpigInterstitialInterval": "abc" }""");
        Assert.Equal(-1, world.Interstitial.CpInterstitialInterval);
    }

    [Fact]
    public void AnIntervalAboveZero_LoadsACrossPromotionInterstitialAtOnce_AndAReadinessQuestionLoadsOneEvenAtZero()
    {
        using var world = new AdsWorld();
        OfferMany(world, 2);
        world.Remote("""{ "XpigInterstitialInterval": "0" }""");
        Assert.False(world.Interstitial.HasCpInterstitial);

        Assert.True(Pebblo.IsInterstitialReady("menu"));
        Assert.True(world.Interstitial.HasCpInterstitial);

        using var other = new AdsWorld();
        OfferMany(other, 1);
        other.Remote("""{ "XpigInterstitialInterval": "5" }""");
        Assert.True(other.Interstitial.HasCpInterstitial);
        Assert.Equal(0, other.CrossPromoLeft(AdUnit.Interstitial));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACrossPromotionInterstitialThatFails_IsDestroyedBeforeTheFailureIsAnnounced_AndEndsOnce(bool throwsOnShow)
    {
        using var world = new AdsWorld();
        var ad = new FakeCrossPromoAd("cp1") { ThrowOnShow = throwsOnShow };
        world.OfferCrossPromo(AdUnit.Interstitial, ad);
        world.Remote("""{ "XpigInterstitialInterval": "1" }""");
        var destroyedWhenAnnounced = false;
        Pebblo.InterstitialFailEvent += () => destroyedWhenAnnounced = ad.IsDestroyed;

        Pebblo.ShowInterstitial("menu");
        if (!throwsOnShow)
            ad.RaiseShowFailed();
        ad.RaiseHidden();
        world.RunFrames(2);

        Assert.Equal(["InterstitialFail"], world.EventsNamed);
        Assert.True(destroyedWhenAnnounced);
        Assert.False(world.Interstitial.HasCpInterstitial);
    }

    [Fact]
    public void ACrossPromotionInterstitial_ReportsDisplayWithTheRequestsPlacement_ClicksAndClose()
    {
        using var world = new AdsWorld();
        var ad = new FakeCrossPromoAd("cp1");
        world.OfferCrossPromo(AdUnit.Interstitial, ad);
        world.Remote("""{ "XpigInterstitialInterval": "1" }""");

        Pebblo.ShowInterstitial("shop");
        ad.RaiseShown();
        ad.Click();
        ad.RaiseHidden();
        Assert.DoesNotContain("InterstitialClose", world.EventsNamed);
        world.RunFrames(1);

        Assert.Equal(["InterstitialDisplay", "InterstitialClick", "InterstitialClose"], world.EventsNamed);
        Assert.Equal("shop", world.Interstitial.lastPlacement);
    }
}
