using System.Text.Json.Nodes;
using Device.Android;
using Device.Android.StandIns;
using Device.Store;
using Platform.Diagnostics;
using Platform.Input;
using Services.Inspector;
using Services.Tests.Mechanisms;

namespace Services.Tests.Inspector;

public sealed class ServicesInspectorTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    [Fact]
    public void Inspect_PrintsTheStateAsOneJsonLine_BeforeTheSummary_WithSecretsHidden()
    {
        using var world = new ServicesWorld(publisher.Fresh(), arguments: ["--inspect"]);
        world.RunUntil(() => Services.RemoteConfig.FirebaseRemoteConfig.FirebaseConfigReady);
        var lines = new List<string>();
        world.Engine.Log.MessageLogged += (level, message, _) => lines.Add(message);

        var summary = new Platform.Hosting.RunSummary();
        world.Session.WriteSummary(summary);
        lines.AddRange(summary.ReportsBefore);

        // A report of the run, printed on standard output before the summary, not a line of the log.
        var state = JsonNode.Parse(Assert.Single(summary.ReportsBefore))!.AsObject();
        Assert.DoesNotContain(lines[..^1], l => l.StartsWith('{'));
        // Each part's sections, in the order the parts report (the summary's order).
        Assert.Equal(["consent", "parameters", "provider", "interstitial", "rewarded", "banner", "outcomes", "analytics", "impressions", "crossPromo", "framework"],
            state.Select(p => p.Key));
        Assert.Equal("Granted", (string?)state["consent"]!["Analytics"]);
        var parameters = state["parameters"]!;
        Assert.Equal("60", (string?)parameters["remote"]!["BannerRefreshTime"]);
        Assert.Equal("60", (string?)parameters["effective"]!["BannerRefreshTime"]);
        Assert.Equal("45", (string?)parameters["local"]!["BannerRefreshTime"]);
        Assert.Equal(InspectorSnapshot.Hidden, (string?)parameters["local"]!["PB_SUB_REPORT_KEY"]);
        Assert.Equal(InspectorSnapshot.Hidden, (string?)parameters["effective"]!["AppsFlyer_devKey"]);
        var reportKey = Pebblo.Instance!.Configuration!["PB_SUB_REPORT_KEY"];
        Assert.DoesNotContain(lines, l => l.Contains(reportKey, StringComparison.Ordinal));
        Assert.Contains(state["framework"]!.AsArray(), s => (string?)s!["service"] == "ConsentService" && (bool)s["initialized"]!);
        Assert.True((bool)state["crossPromo"]!["initialized"]!);
    }

    [Fact]
    public void TheServicesPage_ShowsEachPlacementsQueueWithReadiness_AndTheDownloadsInFlight()
    {
        var server = publisher.Fresh();
        server.Faults.Set("/crosspromo/creatives/com.fernhollow.orbitgarden/content.gif", Publisher.EndpointFault.NotFound);
        using var world = new ServicesWorld(server);
        var downloads = Ambrel.Core.GetService<Ambrel.CrossPromo.CrossPromoService>()!.AssetsDownloadManager;
        List<string> CrossPromoLines() => InspectorPages.Lay(InspectorSnapshot.Capture(world.Engine), "Services").Right;

        world.RunUntil(() => downloads.ActiveDownloads > 0);
        var whileDownloading = CrossPromoLines();
        world.RunUntil(() => downloads.ActiveDownloads == 0 && downloads.PendingCount == 0);
        var done = CrossPromoLines();

        Assert.Contains(whileDownloading, l => l.EndsWith(" content", StringComparison.Ordinal));
        Assert.Contains(whileDownloading, l => l.EndsWith("  downloading", StringComparison.Ordinal));
        Assert.Equal(["  EmbeddedSquare/default:", "    >  Orbit Garden  failed", "       Tide Catcher  ready"],
            done.SkipWhile(l => l != "  EmbeddedSquare/default:").Take(3));
        Assert.Contains("downloading: none", done);
    }

    [Theory]
    [InlineData("Secret_token", true)]
    [InlineData("AppsFlyer_devKey", true)]
    [InlineData("PB_SUB_REPORT_KEY", true)]
    [InlineData("Google_PublicKey", false)]
    [InlineData("XpigBannerInterval", false)]
    public void AParameterNamingAKeyOrSecret_IsHidden_ButAPublicKeyIsNot(string parameter, bool hidden) =>
        Assert.Equal(hidden, InspectorSnapshot.IsSecret(parameter));

    private static (AdsWorld World, ServicesInspector Inspector) Opened()
    {
        var world = new AdsWorld().WithProvider();
        var inspector = ServicesInspector.Attach(world.Engine);
        ToolKeys.For(world.Engine).PressInspector();
        return (world, inspector);
    }

    [Fact]
    public void F1_OpensAndClosesThePanel_WhosePagesShowTheSnapshot()
    {
        var (world, inspector) = Opened();
        using var _ = world;
        world.Remote("""{ "XpigInterstitialInterval": "3" }""");
        world.RunSeconds(0.5);

        Assert.True(inspector.IsOpen);
        Assert.Contains("interval: 3", inspector.Lines);
        Assert.Contains("name: FakeAdsProvider", inspector.Lines);
        inspector.Buttons["Parameters"].Click();
        Assert.Contains("XpigInterstitialInterval", inspector.Lines);
        Assert.Contains("- | 3 = 3", inspector.Lines);
        inspector.Buttons["Services"].Click();
        Assert.Contains("framework", inspector.Lines);

        ToolKeys.For(world.Engine).PressInspector();
        Assert.False(inspector.IsOpen);
        Assert.False(inspector.Buttons["Close"].IsClickable);
    }

    [Fact]
    public void OnlyThePanelsButtons_TakeThePointer_SoTheGameUnderItCanStillBeAimed()
    {
        var (world, inspector) = Opened();
        using var _ = world;
        var tab = inspector.Buttons["Ads"].GetComponent<Platform.UI.UIRect>()!.GetScreenRect();
        var title = inspector.GetComponentsInChildren<Platform.UI.Label>().First(l => l.Text.StartsWith("Services inspector", StringComparison.Ordinal)).GetScreenRect();

        Assert.True(Platform.UI.UISystem.IsOverUI(world.Engine, tab.Center));
        Assert.False(Platform.UI.UISystem.IsOverUI(world.Engine, title.Center));
    }

    [Fact]
    public void WhileOpen_ThePanelTakesTheRightOfTheSafeArea_SoTheGamesControlsMoveLeftOfIt()
    {
        var (world, inspector) = Opened();
        using var _ = world;
        var safe = Platform.UI.SafeArea.For(world.Engine);
        var panel = inspector.GetComponentInChildren<Platform.UI.SafeAreaCover>()!.GetComponent<Platform.UI.UIRect>()!.GetScreenRect();

        Assert.Equal(panel.X, safe.ScreenRect.XMax);
        inspector.Toggle();
        world.Engine.RunFrame(1 / 60.0);
        Assert.Equal(world.Engine.Screen.Width, safe.ScreenRect.XMax);
    }

    [Fact]
    public void TheButtons_ReachTheServicesOperations()
    {
        var (world, inspector) = Opened();
        using var _ = world;
        world.Provider.InterstitialReady = world.Provider.VideoAvailable = true;
        var device = AndroidDevice.For(world.Engine);
        var store = StoreStandIn.For(world.Engine);

        inspector.Buttons["Interstitial"].Click();
        world.Provider.InterstitialClosed();
        inspector.Buttons["Rewarded"].Click();
        world.Provider.VideoSucceeded();
        inspector.Buttons["Banner on"].Click();
        Assert.True(world.Banner.BannerOnScreen);
        inspector.Buttons["Banner off"].Click();
        foreach (var label in new[] { "Buy coins", "Buy no-ads", "Buy VIP", "Push message", "No ads (always)" })
            inspector.Buttons[label].Click();
        world.RunFrames(2);

        Assert.Equal(["show interstitial at inspector", "show video at inspector", "show banner"], world.Provider.Calls.Where(c => c.StartsWith("show", StringComparison.Ordinal)));
        Assert.False(world.Banner.BannerOnScreen);
        Assert.Equal([ProductType.Consumable, ProductType.NonConsumable, ProductType.Subscription], store.Completed.Select(p => p.Type));
        Assert.Single(device.Classes.Get<MessagingStandIn>(MessagingStandIn.JavaClass).Tray);
        Assert.True(world.Pebblo.NoAds);
        Assert.Equal(1, world.Preferences.GetInt(Pebblo.NoAdsKey));
        Assert.DoesNotContain(world.Warnings, w => w.Contains("inspector", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void ThePanelIsDrawnAgain_OnlyWhenALineOrThePageChanged()
    {
        var (world, inspector) = Opened();
        using var _ = world;
        var canvas = inspector.GetComponentInChildren<Platform.UI.Canvas>()!;
        Assert.True(canvas.CacheDrawing);
        var version = canvas.DrawVersion;

        inspector.Refresh();
        Assert.Equal(version, canvas.DrawVersion);
        Pebblo.DisableAds(pernament: false);
        inspector.Refresh();
        Assert.Equal(version + 1, canvas.DrawVersion);
        inspector.Buttons["Services"].Click();
        Assert.True(canvas.DrawVersion > version + 1);
    }
}
