using Ambrel.CrossPromo;
using static Framework.Tests.CrossPromo.CrossPromoFixture;

namespace Framework.Tests.CrossPromo;

public sealed class CrossPromoServiceTests
{
    [Theory]
    [InlineData("{}", "Could not initialize Cross Promo service. The waterfall source is not set!")]
    [InlineData("""{ "waterfallsSource": "No.Such.Type" }""", "Could not initialize Cross Promo service. The waterfall source instance type is not assignable to IWaterfallsSource!")]
    [InlineData("""{ "waterfallsSource": "System.Text.StringBuilder" }""", "Could not initialize Cross Promo service. The waterfall source instance type is not assignable to IWaterfallsSource!")]
    public void WithoutAUsableWaterfallSource_TheServiceStaysUninitialised_AndOffersNothing(string node, string error)
    {
        using var fixture = new CrossPromoFixture(node);

        fixture.Service.Initialize();

        Assert.False(fixture.Service.IsInitialized);
        Assert.Null(fixture.Service.WaterfallsSource);
        Assert.Contains(error, fixture.Errors);
        Assert.Null(fixture.Service.GetAd(AdUnit.Interstitial));
        Assert.False(fixture.Service.IsAdAvailable(AdUnit.Interstitial));
        Assert.Empty(fixture.Service.ImpressionTargets);
        Assert.Null(BannerController.Controller);
    }

    [Fact]
    public void Initialisation_ReadsTheNode_StartsTheSource_AndTearDownUndoesIt()
    {
        using var fixture = new CrossPromoFixture($$"""{ "waterfallsSource": "{{typeof(ManualWaterfallsSource).FullName}}", "maximumConcurrentDownloads": 5 }""");
        var service = fixture.Start();

        Assert.Equal(5, service.AssetsDownloadManager.MaximumActiveDownloads);
        Assert.Same(service.GetAdUnitController(AdUnit.Rewarded), fixture.Source.Controllers!(AdUnit.Rewarded));
        Assert.Same(service.GetAdUnitController(AdUnit.Banner), BannerController.Controller);
        Assert.NotNull(Ambrel.NativeProxyUtility.GetNativeProxy<BannerCommunication>(BannerController.ReceiverName));
        Assert.Equal([80, -1000], service.ClickTargets.Select(t => t.Priority));

        service.Deinitialize();

        Assert.Equal(1, fixture.Source.Deinitialized);
        Assert.Null(service.ConfigNode);
        Assert.Empty(service.ClickTargets);
        Assert.Null(BannerController.Controller);
        Assert.Null(InterstitialController.Controller);
        fixture.RunFrames(1);
        Assert.Null(Ambrel.NativeProxyUtility.GetNativeProxy<InterstitialCommunication>(InterstitialController.ReceiverName));
    }

    [Fact]
    public void DefaultsApply_WhereTheNodeIsSilent()
    {
        using var fixture = new CrossPromoFixture();
        var service = fixture.Start();

        Assert.Equal("default", service.GetAdUnitConfiguration(AdUnit.Banner).defaultPlacementIdentifier);
        Assert.Equal(1, service.GetAdUnitConfiguration(AdUnit.Rewarded).adsDownloadedInAdvance);
        var square = Assert.IsType<EmbeddedSquareAdUnitConfiguration>(service.GetAdUnitConfiguration(AdUnit.EmbeddedSquare));
        Assert.Equal(2, square.adsDownloadedInAdvance);
        Assert.Equal(EmbeddedSquareBehaviourOnClick.ShowNextVideo, square.behaviourOnClick);
        Assert.Equal(3, service.AssetsDownloadManager.MaximumActiveDownloads);
        Assert.Equal(CrossPromoConfigNode.DefaultIosSchemaTranslationUrl, service.ConfigNode!.iosSchemaTranslationUrl);
    }

    [Fact]
    public void Requests_UseTheConfiguredDefaultPlacement_AndAnEmptyPlacementIsNeverAvailable()
    {
        using var fixture = new CrossPromoFixture($$"""
            { "waterfallsSource": "{{typeof(ManualWaterfallsSource).FullName}}",
              "interstitialConfiguration": { "defaultPlacementIdentifier": "level_end" },
              "embeddedSquareConfiguration": { "behaviourOnClick": "Hide" } }
            """);
        var service = fixture.Start();
        fixture.Source.Push(AdUnit.Interstitial, Ad("a", placement: "level_end"));
        fixture.FinishAllDownloads();

        Assert.True(service.IsAdAvailable(AdUnit.Interstitial));
        Assert.True(service.IsAdAvailable<Interstitial>("level_end"));
        Assert.False(service.IsAdAvailable(AdUnit.Interstitial, ""));
        Assert.False(service.IsAdAvailable(AdUnit.Interstitial, "default"));
        Assert.Equal(EmbeddedSquareBehaviourOnClick.Hide, ((EmbeddedSquareAdUnitConfiguration)service.GetAdUnitConfiguration(AdUnit.EmbeddedSquare)).behaviourOnClick);
    }

    [Fact]
    public void RepeatedRequestsWithoutAnImpression_GiveNewObjectsForTheSameApp_AndTypedFormsFilterByClass()
    {
        using var fixture = new CrossPromoFixture();
        var service = fixture.Start();
        fixture.Source.Push(AdUnit.Interstitial, Ad("a"), Ad("b"));
        fixture.FinishAllDownloads();

        var first = service.GetAd<Interstitial>();
        var second = service.GetAd<Interstitial>("default");

        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.NotEqual(first.Identifier, second!.Identifier);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", first.Identifier);
        Assert.Equal(first.CurrentlyDisplayedAdInfo, second.CurrentlyDisplayedAdInfo);
        Assert.Equal(2, ((InterstitialController)service.GetAdUnitController(AdUnit.Interstitial)).ActiveAds.Count);
        Assert.Null(service.GetAd<Rewarded>());
    }

    [Fact]
    public void UnsupportedTypesAndUnits_AreArgumentErrors()
    {
        using var fixture = new CrossPromoFixture();
        var service = fixture.Start();

        Assert.Equal("Unsupported ad type: WebViewAd",
            Assert.Throws<ArgumentException>(() => CrossPromoService.ConvertTypeToAdUnit(typeof(WebViewAd))).Message);
        Assert.Throws<ArgumentOutOfRangeException>("adUnit", () => service.GetAdUnitController((AdUnit)7));
        Assert.Throws<ArgumentOutOfRangeException>("adUnit", () => service.GetAdUnitConfiguration((AdUnit)(-1)));
    }

    [Fact]
    public void Targets_AreTriedByDescendingPriority_UntilOneHandlesTheImpression()
    {
        using var fixture = new CrossPromoFixture();
        var tried = new List<int>();
        fixture.Service.ImpressionTargetFactories.Clear();
        fixture.Service.ImpressionTargetFactories.Add(() => new ScriptedTarget(-1000, tried, handles: true));
        fixture.Service.ImpressionTargetFactories.Add(() => new ScriptedTarget(80, tried, handles: false));
        fixture.Service.ImpressionTargetFactories.Add(() => new ScriptedTarget(5, tried, throws: true));
        var service = fixture.Start();

        fixture.Await(service.ExecuteImpressionAsync(AdUnit.Banner, default));

        Assert.Equal([80, 5, -1000], tried);
        Assert.Equal(1, service.ImpressionsTracked);
        Assert.Contains(fixture.Warnings, w => w.StartsWith("[cp] Error when processing impression.\n", StringComparison.Ordinal));
    }

    private sealed class ScriptedTarget(int priority, List<int> tried, bool handles = false, bool throws = false) : IImpressionTarget
    {
        public int Priority => priority;

        public void Initialize()
        {
        }

        public void Deinitialize()
        {
        }

        public Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo)
        {
            tried.Add(priority);
            return throws ? throw new InvalidOperationException("target failed") : Task.FromResult(handles);
        }
    }
}
