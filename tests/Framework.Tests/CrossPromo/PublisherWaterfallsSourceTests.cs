using System.Text;
using System.Text.Json;
using Ambrel.Assets;
using Ambrel.CrossPromo;
using Ambrel.Files;

namespace Framework.Tests.CrossPromo;

public sealed class PublisherWaterfallsSourceTests : IDisposable
{
    private static readonly string SourceNode = $$"""{ "waterfallsSource": "{{typeof(PublisherWaterfallsSource).FullName}}" }""";

    private readonly TrackingServer server = new();

    public void Dispose() => server.Dispose();

    private CrossPromoFixture Fixture(string otherNodes = "")
    {
        var fixture = new CrossPromoFixture(SourceNode, otherNodes: otherNodes);
        fixture.Device.ServicesUrl = new Uri(server.BaseUrl + "/");
        return fixture;
    }

    private void ServeWaterfalls(string json) =>
        server.Answer(PublisherWaterfallsSource.WaterfallsPath, 200, body: Encoding.UTF8.GetBytes(json), contentType: "application/json");

    private string Entry(string app, string video, string placement = "default", string host = "", string impression = "") =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["internalId"] = app,
            ["targetPlacement"] = placement,
            ["hostAssetUrl"] = host,
            ["contentAssetsUrl"] = new Dictionary<string, string> { ["video"] = video },
            ["impressionUrl"] = impression,
            ["clickUrl"] = "",
            ["displayName"] = app,
            ["creationId"] = "c-" + app,
            ["mediaType"] = "video",
        });

    [Fact]
    public void TheAnswer_FillsTheUnitsItNames_LeavingOutBadEntriesWithAReason()
    {
        ServeWaterfalls($$"""
            { "Banner": [ {{Entry("a", "http://c.test/a.gif", host: "http://c.test/a.html")}}, {{Entry("b", "file:///etc/passwd")}} ],
              "EmbeddedSquare": [],
              "Popup": [] }
            """);
        using var fixture = Fixture();
        fixture.Start();

        fixture.Framework.RunUntil(() => fixture.Service.GetAdUnitController(AdUnit.Banner).IsAvailable);

        Assert.Equal(1, fixture.Queue(AdUnit.Banner).Count);
        Assert.True(fixture.Service.GetAdUnitController(AdUnit.EmbeddedSquare).IsAvailable);
        Assert.False(fixture.Service.GetAdUnitController(AdUnit.Rewarded).IsAvailable);
        Assert.Equal(["[CP] Entry 2 of the Banner waterfall is left out: the \"video\" content 'file:///etc/passwd' is not an http or https address.",
            "[CP] The waterfalls name the unknown unit 'Popup'; it is ignored."], fixture.Warnings);
    }

    [Theory]
    [InlineData("status")]
    [InlineData("garbage")]
    [InlineData("nobody")]
    public void AServerThatFails_LeavesTheControllersWithoutAds_AndTheGameGoesOn(string failure)
    {
        if (failure == "status")
            server.Answer(PublisherWaterfallsSource.WaterfallsPath, 500);
        else
            ServeWaterfalls("<html>not json</html>");
        using var fixture = Fixture();
        if (failure == "nobody")
            fixture.Device.ServicesUrl = new Uri("http://127.0.0.1:1/");
        fixture.Start();

        fixture.Framework.RunUntil(() => fixture.Warnings.Any());

        var warning = Assert.Single(fixture.Warnings);
        Assert.StartsWith(failure == "garbage" ? "[CP] The waterfalls document is not JSON" : "[CP] Could not fetch the waterfalls from ", warning);
        Assert.True(fixture.Service.IsInitialized);
        Assert.All(Enum.GetValues<AdUnit>(), unit => Assert.False(fixture.Service.GetAdUnitController(unit).IsAvailable));
    }

    [Fact]
    public void AnAnswerAfterTearDown_IsDropped()
    {
        ServeWaterfalls($$"""{ "Banner": [ {{Entry("a", "http://c.test/a.gif")}} ] }""");
        using var fixture = Fixture();
        fixture.Start();
        var source = (PublisherWaterfallsSource)fixture.Service.WaterfallsSource!;

        fixture.Service.Deinitialize();
        fixture.RunFrames(10);

        Assert.Equal(0, source.Deliveries);
        Assert.False(fixture.Service.GetAdUnitController(AdUnit.Banner).IsAvailable);
    }

    [Fact]
    public void FromWaterfallToImpression_TwoAdsSharingAVideo_CauseOneDownloadIntoTheCache()
    {
        server.Answer("v/shared.gif", 200, body: TestGif.Write(2, 2, [0, 1]), contentType: "image/gif");
        server.Answer("p/page.html", 200, body: "<html><body>$asset_path_0$</body></html>"u8.ToArray(), contentType: "text/html");
        server.Answer("impression/a", 200);
        var shared = server.Url("v/shared.gif");
        ServeWaterfalls($$"""
            { "Interstitial": [ {{Entry("a", shared, host: server.Url("p/page.html"), impression: server.Url("impression/a"))}},
                                {{Entry("b", shared, host: server.Url("p/page.html"))}} ] }
            """);
        using var fixture = Fixture($$""" "CoreAssets": { "timeout": 5000, "serverConfig": { "url": "{{server.BaseUrl}}" } } """);
        var assets = new AssetsService();
        assets.Initialize();
        fixture.Service.AssetsDownloadManager.AssetsServiceLookup = () => assets;
        var service = fixture.Start();

        fixture.Framework.RunUntil(() => service.IsAdAvailable(AdUnit.Interstitial));
        var ad = service.GetAd<Interstitial>()!;
        ad.Show();
        InterstitialController.HandleAdEvent(ad.Identifier, "shown", "true");
        fixture.Framework.RunUntil(() => service.ImpressionsTracked == 1);
        // The impression moved the rotation on and prewarmed ad b, whose video is already here.
        var second = fixture.Queue(AdUnit.Interstitial).Ads[1];
        fixture.Framework.RunUntil(() => second.IsReady);

        Assert.Equal(1, server.RequestsFor("v/shared.gif"));
        Assert.Equal(1, server.RequestsFor("impression/a"));
        var first = fixture.Queue(AdUnit.Interstitial).Ads[0];
        Assert.Equal(first.localContentAssetUrl, second.localContentAssetUrl);
        var temp = Path.GetFullPath(FileUtility.GetGlobalPathToFile(AssetsUtility.TemporaryFilesRelativePath, Cache.CacheTargetDirectory)) + Path.DirectorySeparatorChar;
        Assert.StartsWith(temp, first.localContentAssetUrl);
        Assert.True(File.Exists(first.localHostAssetUrl));
        Assert.Equal(2, service.AssetsDownloadManager.SucceededDownloads);
        assets.Deinitialize();
    }
}
