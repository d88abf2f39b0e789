using System.Numerics;
using Game.Hosting;
using Game.LevelFlow;
using Game.Tests.Levels;
using Game.Vehicles;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.UI;

/// <summary>Where the game's controls go when a banner, the embedded square or the services inspector takes part of the screen.</summary>
public sealed class SafeAreaLayoutTests
{
    /// <summary>What takes the screen's edge, laid out as its view lays it out: canvas reference size, size, anchor and offset there.</summary>
    public enum Cover
    {
        NetworkBanner,
        CrossPromotionBanner,
        Inspector,
    }

    private static Rect Add(Engine engine, Cover cover)
    {
        var (reference, size, anchor, offset, edge) = cover switch
        {
            // 320 × 50 density-independent units on a landscape phone's 640 × 360: 640 × 100 at 1280 × 720.
            Cover.NetworkBanner => (new Vector2(640, 360), new Vector2(320, 50), new Vector2(0.5f, 0), Vector2.Zero, ScreenEdge.Bottom),
            Cover.CrossPromotionBanner => (new Vector2(1280, 720), new Vector2(900, 150), new Vector2(0.5f, 0), new Vector2(0, 8), ScreenEdge.Bottom),
            _ => (new Vector2(1280, 720), new Vector2(710, 530), Vector2.One, Vector2.Zero, ScreenEdge.Right),
        };
        var root = engine.CreateObject(cover.ToString());
        var canvas = root.AddComponent<Canvas>();
        (canvas.ReferenceWidth, canvas.ReferenceHeight, canvas.SortOrder) = (reference.X, reference.Y, 800);
        var panel = engine.CreateObject("Panel", root.Transform);
        var rect = panel.AddComponent<UIRect>();
        (rect.Anchor, rect.Pivot, rect.AnchoredPosition, rect.Size) = (anchor, anchor, offset, size);
        panel.AddComponent<Image>();
        panel.AddComponent<SafeAreaCover>().Edge = edge;
        return rect.GetScreenRect();
    }

    [Theory]
    [InlineData("Level01", Cover.NetworkBanner, 800, 600)]
    [InlineData("Level01", Cover.CrossPromotionBanner, 1280, 720)]
    [InlineData("Level01", Cover.Inspector, 800, 600)]
    [InlineData("Level01", Cover.Inspector, 1280, 720)]
    [InlineData("Level01", Cover.Inspector, 1920, 1080)]
    [InlineData("Showroom", Cover.NetworkBanner, 800, 600)]
    [InlineData("Showroom", Cover.NetworkBanner, 1920, 1080)]
    [InlineData("Showroom", Cover.CrossPromotionBanner, 800, 600)]
    [InlineData("Showroom", Cover.CrossPromotionBanner, 1280, 720)]
    [InlineData("Showroom", Cover.CrossPromotionBanner, 1920, 1080)]
    public void EveryControlOfTheLevel_LiesOnScreen_ClearOfWhatTakesItsEdge_AndTakesThePointer(string level, Cover cover, int width, int height)
    {
        using var run = new LevelHarness(LevelHarness.BuildIndexOf(level));
        (run.Engine.Screen.Width, run.Engine.Screen.Height) = (width, height);
        var covered = Add(run.Engine, cover);
        // The buttons the level shows later are checked where they will appear.
        RestartLevelController.Instance!.RestartLevelButtonObject!.SetActive(true);
        run.Frames(1);

        var buttons = run.Engine.Scenes.AllObjects().Select(o => o.GetComponent<Button>()).OfType<Button>()
            .Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        Assert.True(buttons.Count >= 3, $"only {buttons.Count} buttons");
        var ui = UISystem.For(run.Engine);
        foreach (var button in buttons)
        {
            var rect = button.GetScreenRect();
            Assert.False(rect.Overlaps(covered), $"{level}: '{button.Name}' at {rect} lies under the {cover} at {covered}");
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= width && rect.YMax <= height, $"{level}: '{button.Name}' at {rect} leaves the {width} × {height} screen");
            Assert.Same(button, ui.ButtonAt(rect.Center));
        }
        RestartLevelController.Instance.RestartLevelButtonObject.SetActive(false);
        // The win comes after the showroom's choice panel has gone, as in play.
        Game.UI.GUIController.Instance?.chooseVehicle?.SetActive(false);
        NextLevelButtonController.Instance!.NextLevelButtonObject!.SetActive(true);
        run.Frames(1);
        // The win panel's buttons: NEXT, RETRY and LEVELS.
        var win = NextLevelButtonController.Instance.NextLevelButtonObject.GetComponentsInChildren<Button>();
        Assert.Equal(3, win.Count);
        foreach (var button in win)
        {
            var rect = button.GetScreenRect();
            Assert.False(rect.Overlaps(covered), $"{level}: the win panel's '{button.Name}' at {rect} lies under the {cover} at {covered}");
            Assert.Same(button, ui.ButtonAt(rect.Center));
        }
    }

    // Two ads in one corner would hide each other: the strip is centred beside the square at 16:9,
    // and must stay beside it in narrower and wider windows too.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1200)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void TheCrossPromotionBanner_StaysBesideTheEmbeddedSquare(int width, int height)
    {
        var folder = Directory.CreateTempSubdirectory("banner-").FullName;
        try
        {
            using var engine = new Engine();
            (engine.Screen.Width, engine.Screen.Height) = (width, height);
            var page = Path.Combine(folder, "page.html");
            File.WriteAllText(page, Publisher.Creatives.HostPageTemplate.Render(
                new Publisher.CrossPromo.PromotedApp("com.example.app", "App", "Text", "Play", "bricks", ["#1D3557", "#E63946", "#F4A261"])));
            var content = Path.Combine(folder, "content.png");
            new Platform.Hosting.Maps.Picture(32, 32, 0x336699).SavePng(content);
            var slot = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [Device.Android.WebViews.HostPageReader.ContentSlot] = content });
            Assert.True(Device.Android.WebViews.Promotion.TryLoad("ad", page, slot, DecodedFiles.For(engine), out var promotion, out var error), error);
            var square = Ambrel.CrossPromo.EmbeddedSquareView.Create(engine);
            var banner = engine.CreateObject("Banner").AddComponent<Device.Android.WebViews.WebViewAdScreen>();
            banner.Open(Device.Android.WebViews.WebViewAdKind.Banner, promotion, null, () => { }, _ => { });
            engine.RunFrames(1);

            var corner = square.GetComponent<UIRect>()!.GetScreenRect();
            var strip = engine.Scenes.AllObjects().Single(o => o.Name == "Banner" && o.GetComponent<Button>() is not null).GetComponent<UIRect>()!.GetScreenRect();
            Assert.False(strip.Overlaps(corner), $"at {width} × {height} the banner at {strip} covers the embedded square at {corner}");
            Assert.True(strip.X >= 0 && strip.XMax <= width, $"at {width} × {height} the banner at {strip} leaves the screen");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void WithTheCrossPromotionBannerUp_TheShowroomsControls_PageAndPlay()
    {
        using var run = new LevelHarness(LevelHarness.BuildIndexOf("Showroom"));
        Add(run.Engine, Cover.CrossPromotionBanner);
        var chooser = run.Engine.Scenes.FindFirstObjectOfType<VehicleChooser>()!;
        var start = chooser.currId;

        run.Click("Next");
        Assert.Equal((start + 1) % chooser.vehicles.Count, chooser.currId);
        run.Click("Previous");
        run.Click("Previous");
        Assert.Equal((start + chooser.vehicles.Count - 1) % chooser.vehicles.Count, chooser.currId);
        run.Click("Play");
        Assert.True(run.Engine.Scenes.FindFirstObjectOfType<ShowroomStart>()!.HasPlayed);
        run.UntilAiming();
    }

    [Fact]
    public void TheShowroom_PlaysByItself_OnlyAfterItsPanelWasUsableForTheWholeWait()
    {
        using var run = new LevelHarness(LevelHarness.BuildIndexOf("Showroom"));
        var opening = run.Engine.Scenes.FindFirstObjectOfType<ShowroomStart>()!;
        var popup = new object();
        ModalWindows.For(run.Engine).Opened(popup);
        run.Seconds(opening.autoPlayAfter + 3);
        Assert.False(opening.HasPlayed);
        Assert.Equal(GameState.StartOfGame, StateManager.Instance!.ActualGameState);

        ModalWindows.For(run.Engine).Closed(popup);
        run.Seconds(opening.autoPlayAfter - 0.5);
        Assert.False(opening.HasPlayed);
        run.Seconds(1);
        Assert.True(opening.HasPlayed);
    }
}
