using Ambrel.CrossPromo;
using Device.Android;
using static Framework.Tests.CrossPromo.CrossPromoFixture;

namespace Framework.Tests.CrossPromo;

public sealed class WaterfallQueueTests : IDisposable
{
    private readonly CrossPromoFixture fixture = new(profile: new DeviceProfile { InstalledPackages = ["app.installed"] });

    public WaterfallQueueTests() => fixture.Start();

    public void Dispose() => fixture.Dispose();

    private void MakeReady(AdUnit unit, int index)
    {
        var ad = fixture.Queue(unit).Ads[index];
        ad.localContentAssetUrl = "/local/" + ad.internalIdentifier + ".gif";
        ad.localHostAssetUrl = "/local/" + ad.internalIdentifier + ".html";
    }

    private string? PromotedApp(AdUnit unit) => fixture.Service.GetAd(unit) switch
    {
        WebViewAd ad => ad.CurrentlyDisplayedAdInfo.promotedAppId,
        EmbeddedSquare square => square.CurrentlyDisplayedAdInfo.promotedAppId,
        _ => null,
    };

    [Fact]
    public void AnAdIsOffered_OnlyOnceItsCreativesAreLocal()
    {
        fixture.Deliver(AdUnit.Interstitial, Ad("a"), Ad("b"), Ad("c"));

        Assert.True(fixture.Service.GetAdUnitController(AdUnit.Interstitial).IsAvailable);
        Assert.False(fixture.Service.IsAdAvailable(AdUnit.Interstitial));
        Assert.Null(fixture.Service.GetAd(AdUnit.Interstitial));

        fixture.FinishAllDownloads();

        Assert.True(fixture.Service.IsAdAvailable(AdUnit.Interstitial));
        Assert.Equal("a", PromotedApp(AdUnit.Interstitial));
    }

    [Fact]
    public void Rotation_SkipsNotReadyAds_RemembersThem_AndPrefersThemOnceReady()
    {
        fixture.Deliver(AdUnit.Banner, Ad("a"), Ad("b"), Ad("c"));
        MakeReady(AdUnit.Banner, 0);
        fixture.Service.GetAdUnitController(AdUnit.Banner).AdvanceQueue("default");
        MakeReady(AdUnit.Banner, 2);

        Assert.Equal("c", PromotedApp(AdUnit.Banner));
        var queue = fixture.Queue(AdUnit.Banner);
        Assert.Equal([1], queue.NotReadyElements);
        Assert.Equal(2, queue.CurrentAdIndex);

        MakeReady(AdUnit.Banner, 1);
        Assert.Equal("b", PromotedApp(AdUnit.Banner));
        Assert.Empty(queue.NotReadyElements);
        Assert.Equal(2, queue.CurrentAdIndex);
    }

    [Fact]
    public void OnlyImpressionsMoveTheRotation_AndPastTheLastAdItStartsOver()
    {
        fixture.Deliver(AdUnit.Rewarded, Ad("a"), Ad("b"));
        var controller = fixture.Service.GetAdUnitController(AdUnit.Rewarded);
        fixture.FinishAllDownloads();

        var offered = new List<string?> { PromotedApp(AdUnit.Rewarded), PromotedApp(AdUnit.Rewarded) };
        controller.AdvanceQueue("default");
        fixture.FinishAllDownloads();
        offered.Add(PromotedApp(AdUnit.Rewarded));
        controller.AdvanceQueue("default");
        offered.Add(PromotedApp(AdUnit.Rewarded));

        Assert.Equal(["a", "a", "b", "a"], offered);
        Assert.Throws<ArgumentNullException>("placement", () => controller.AdvanceQueue(""));
        controller.AdvanceQueue("no such placement");
    }

    [Fact]
    public void AnInstalledApp_IsNeverOfferedNorDownloaded_ButStaysInTheList()
    {
        fixture.Deliver(AdUnit.Interstitial, Ad("app.installed"), Ad("b"));
        fixture.FinishAllDownloads();

        Assert.DoesNotContain(fixture.Assets.StartedUrls, url => url.Contains("app.installed", StringComparison.Ordinal));
        Assert.Equal("b", PromotedApp(AdUnit.Interstitial));
        Assert.Equal(2, fixture.Queue(AdUnit.Interstitial).Count);
    }

    [Fact]
    public void AnAdWithoutAHostPage_IsAcceptedByTheEmbeddedSquareOnly()
    {
        var noPage = Ad("a", host: "");
        foreach (var unit in Enum.GetValues<AdUnit>())
            fixture.Deliver(unit, noPage);
        fixture.FinishAllDownloads();

        Assert.True(fixture.Queue(AdUnit.Banner).Ads[0].IsReady);
        foreach (var unit in new[] { AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded })
        {
            Assert.False(fixture.Service.IsAdAvailable(unit), $"{unit} needs a host page");
            Assert.Null(fixture.Service.GetAd(unit));
        }
        Assert.True(fixture.Service.IsAdAvailable(AdUnit.EmbeddedSquare));
        Assert.IsType<EmbeddedSquare>(fixture.Service.GetAd(AdUnit.EmbeddedSquare));
    }

    [Fact]
    public void Prewarm_StopsAtTheFirstAdStillDownloading_AndAnImpressionQueuesTheNext()
    {
        fixture.Deliver(AdUnit.EmbeddedSquare, Ad("a", host: ""), Ad("b", host: ""), Ad("c", host: ""));
        fixture.Deliver(AdUnit.Banner, Ad("e"), Ad("f"));

        // Both of the square's prewarm passes find ad a, whose download is already running.
        Assert.Equal(["http://creatives.test/a/video.gif", "http://creatives.test/e/video.gif", "http://creatives.test/e/page.html"],
            fixture.Assets.StartedUrls);
        fixture.FinishAllDownloads();
        fixture.Service.GetAdUnitController(AdUnit.EmbeddedSquare).AdvanceQueue("default");

        Assert.Equal("http://creatives.test/b/video.gif", fixture.Assets.StartedUrls[^1]);
        Assert.DoesNotContain("http://creatives.test/c/video.gif", fixture.Assets.StartedUrls);
    }

    [Fact]
    public void AFailedCreative_IsPassedOver_AndTheNextAdIsFetchedInItsPlace()
    {
        fixture.Deliver(AdUnit.EmbeddedSquare, Ad("a", host: ""), Ad("b", host: ""), Ad("c", host: ""));

        fixture.Assets.Pending("http://creatives.test/a/video.gif").Fail();
        Assert.Equal("http://creatives.test/b/video.gif", fixture.Assets.StartedUrls[^1]);
        fixture.FinishAllDownloads();
        Assert.Equal("b", PromotedApp(AdUnit.EmbeddedSquare));

        fixture.Service.GetAdUnitController(AdUnit.EmbeddedSquare).AdvanceQueue("default");
        Assert.Equal("http://creatives.test/c/video.gif", fixture.Assets.StartedUrls[^1]);
        Assert.Single(fixture.Assets.StartedUrls, u => u == "http://creatives.test/a/video.gif");
    }

    [Fact]
    public void AnEntryWithoutAVideo_FailsTheWaterfallThere_LeavingTheQueuesBuiltSoFar()
    {
        var broken = Ad("b", placement: "other");
        broken.contentAssetsUrl = new Dictionary<string, string>();
        var controller = (AdUnitControllerBase)fixture.Service.GetAdUnitController(AdUnit.Banner);

        Assert.Throws<KeyNotFoundException>(() => controller.SetWaterfallsData([Ad("a"), broken, Ad("c")]));

        Assert.False(controller.IsAvailable);
        Assert.Equal(["default"], controller.PlacementQueues.Keys);
        Assert.Empty(fixture.Assets.Started);
    }

    [Fact]
    public void AnEmptyWaterfall_MakesTheControllerAvailableWithNothingToOffer()
    {
        fixture.Deliver(AdUnit.Banner, Ad("a"));
        fixture.Deliver(AdUnit.Banner);

        Assert.True(fixture.Service.GetAdUnitController(AdUnit.Banner).IsAvailable);
        Assert.Null(fixture.Service.GetAd(AdUnit.Banner));
        Assert.Contains("[CP] Received waterfalls for Banner. Entries: 0", fixture.Framework.Messages(Platform.Diagnostics.LogLevel.Info));
    }
}
