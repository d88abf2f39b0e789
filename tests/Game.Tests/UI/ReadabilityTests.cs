using Game.Hosting;
using Game.LevelFlow;
using Game.Tests.Levels;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.UI;

/// <summary>What the overlays of the shipped levels must be to read at 1280 × 720.</summary>
public sealed class ReadabilityTests
{
    // The window's font advances about 0.65 em per capital, spacing included ("SOUND ON" is 136 px at
    // 26 px); 0.7 em leaves room. The coin sprite takes 1.02 em.
    private const float CharacterEm = 0.7f;
    private const float SpriteEm = 1.02f;

    private static float DesignedWidth(Label label) =>
        label.Runs.Sum(r => r.IsSprite ? SpriteEm * label.FontSize : r.Text.Length * CharacterEm * label.FontSize);

    public static TheoryData<string> Levels() => new(LevelCatalog.Read(LevelCatalog.DefaultDirectory).Names);

    /// <summary>Loads a level and lets it run one frame; its objects, inactive ones included.</summary>
    private static List<SceneObject> Loaded(LevelHarness run) => run.Engine.Scenes.AllObjects(includeInactive: true).ToList();

    private static LevelHarness Run(string level) => new(LevelHarness.BuildIndexOf(level));

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryButtonsText_FitsItsButton_AtItsDesignedSize(string level)
    {
        using var run = Run(level);
        foreach (var label in Loaded(run).SelectMany(o => o.GetComponents<Label>()))
        {
            var button = label.SceneObject.GetComponentInParent<Button>();
            if (button is null)
                continue;
            var room = button.GetCanvasRect().Width;
            Assert.True(DesignedWidth(label) <= room,
                $"{level}: \"{label.PlainText}\" needs about {DesignedWidth(label):0} units on '{button.Name}', which is {room:0} wide");
        }
    }

    [Fact]
    public void TheLoadingTitle_IsOutlinedAndShaded_SoItReadsOverAWhiteCapture()
    {
        using var run = Run("Boot");
        var objects = Loaded(run);
        var title = objects.SelectMany(o => o.GetComponents<Label>()).Single(l => l.PlainText == "LOADING");
        var area = title.GetCanvasRect();
        // What lies under the title when the capture is white: every image over the title's rectangle, in draw order.
        var under = Color.White;
        foreach (var image in objects.SelectMany(o => o.GetComponents<Image>()).Where(i => i.SceneObject.Name != "Background"))
        {
            var r = image.GetCanvasRect();
            if (r.Contains(area.Min) && r.Contains(area.Min + area.Size))
                under = Color.Lerp(under, image.Color.WithAlpha(1f), image.Color.A);
        }

        Assert.True(title.HasOutline && Contrast(title.OutlineColor, Color.White) >= 4.5f, $"the title has no dark outline ({title.OutlineColor})");
        Assert.True(Contrast(title.Color, under) >= 4.5f, $"{title.Color} on {under} is too faint");
    }

    [Fact]
    public void TheSoCloseText_HasADarkOutline_SoItReadsOverBrickRedAndOverTheSky()
    {
        using var run = Run("Level01");
        var text = Loaded(run).SelectMany(o => o.GetComponents<Label>()).Single(l => l.PlainText == "SO CLOSE!");

        Assert.True(text.HasOutline, "the text has no outline");
        Assert.Equal(1f, text.Color.A);
        Assert.True(Contrast(text.Color, text.OutlineColor) >= 4.5f, $"{text.Color} on its outline {text.OutlineColor} is too faint");
        // Over a red banner, a dark brick wall and the sky, the glyph or its outline stands out.
        foreach (var behind in new[] { "#d63031", "#a04000", "#9fc4e6" })
        {
            Color.TryParseHex(behind, out var background);
            var best = MathF.Max(Contrast(text.Color, background), Contrast(text.OutlineColor, background));
            Assert.True(best >= 3f, $"\"SO CLOSE!\" ({text.Color}, outlined {text.OutlineColor}) is lost on {behind}");
        }
    }

    // A text the scene shows through lies on whatever the camera sees, light sky or dark wall: unless
    // its panel keeps it readable on both, a dark outline must (as the finish texts have).
    [Theory]
    [MemberData(nameof(Levels))]
    public void TextsTheSceneShowsThrough_ReadOnLightAndDark(string level)
    {
        using var run = Run(level);
        var faint = new List<string>();
        foreach (var label in Loaded(run).SelectMany(o => o.GetComponents<Label>()))
        {
            if (label.SceneObject.GetComponentInParent<Button>() is not null || label.PlainText.Trim().Length == 0)
                continue;
            var panels = new List<Image>();
            for (var t = label.Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Image>() is { } image)
                    panels.Insert(0, image);
            Color Over(Color scene) => panels.Aggregate(scene, (under, image) => Color.Lerp(under, image.Color.WithAlpha(1f), image.Color.A));
            var onPanel = MathF.Min(Contrast(label.Color, Over(Color.White)), Contrast(label.Color, Over(Color.Black)));
            if (onPanel < 3f && !(label.HasOutline && Contrast(label.Color, label.OutlineColor) >= 4.5f))
                faint.Add($"\"{label.PlainText}\" ({label.SceneObject.Name})");
        }
        Assert.True(faint.Count == 0, $"{level}: {string.Join(", ", faint)} fade into the scene behind them: outline them");
    }

    [Fact]
    public void ThePointerStandIn_IsAHandWithItsTipAtThePointer_DrawnUnderTheButtons()
    {
        using var run = Run("Level01");
        var hand = run.Engine.Scenes.FindFirstObjectOfType<Game.Launch.HandController>()!;
        var finger = hand.hand!.GetComponent<Image>()!;
        var picture = finger.Texture!;
        // Transparent around the hand, opaque along the finger: a shape, not a rectangle.
        Assert.Equal(0, picture[0, 0].A);
        Assert.Equal(0, picture[picture.Width - 1, 0].A);
        var tip = Game.Launch.HandPicture.Fingertip * Game.Launch.HandPicture.Resolution;
        Assert.Equal(255, picture[(int)tip.X, (int)tip.Y + 8].A);

        run.Input.SetPointer(new System.Numerics.Vector2(400, 300), held: true);
        run.Frames(20);
        var rect = finger.GetScreenRect();
        var tipOnScreen = new System.Numerics.Vector2(rect.X + rect.Width * tip.X / picture.Width, rect.Y + rect.Height * tip.Y / picture.Height);
        Assert.True(System.Numerics.Vector2.Distance(tipOnScreen, new(400, 300)) < 3, $"the tip is at {tipOnScreen}");

        var drawn = new List<UIGraphic>();
        UISystem.For(run.Engine).CollectElements(drawn);
        var handAt = drawn.IndexOf(finger);
        Assert.All(drawn.OfType<Button>(), b => Assert.True(drawn.IndexOf(b) > handAt, $"'{b.Name}' is drawn under the hand"));
    }

    /// <summary>A renderer that notes the loading bar each time a frame with the loading screen is drawn.</summary>
    private sealed class BarProbe : IGraphics
    {
        public List<(float Bar, float Progress)> Drawn { get; } = new();

        public void Render(RenderFrame frame)
        {
            if (Loading.Instance is { content.ActiveInHierarchy: true, progressBarPivot: { } bar, async: { } load })
                Drawn.Add((bar.Transform.LocalScale.X, load.Progress));
        }

        public Pixels CaptureScreen() => new(4, 4);

        public void SaveScreenshot(string path) => throw new NotSupportedException();
    }

    [Fact]
    public void TheLoadingBar_FillsWithTheLoadsProgress_OnEveryFrameItIsDrawn()
    {
        var dataDir = Directory.CreateTempSubdirectory("loading-").FullName;
        var probe = new BarProbe();
        using (var engine = new Engine(new EngineSetup { Graphics = probe, Paths = new AppPaths(dataDir), Log = new EngineLog { Console = TextWriter.Null } }))
        {
            new GameSession(LevelCatalog.Read(LevelCatalog.DefaultDirectory)).Start(engine, new RunOptions { Headless = true, Level = 0 });
            engine.RunFrames(10);
            Assert.Equal("Level01", engine.Scenes.ActiveScene!.Name);
        }
        Directory.Delete(dataDir, recursive: true);

        Assert.NotEmpty(probe.Drawn);
        Assert.All(probe.Drawn, d => Assert.Equal(d.Progress, d.Bar));
        // The bar fills as the level's objects are made, frame by frame, until the level wakes and the screen hides.
        var shown = probe.Drawn.Select(d => d.Bar).ToList();
        Assert.Equal(shown.OrderBy(b => b), shown);
        Assert.True(shown.Where(b => b is > 0 and < 1).Distinct().Count() >= 3, $"the bar showed only {string.Join(", ", shown)}");
    }

    private static float Contrast(Color a, Color b) => ColorContrast.Of(a, b);
}
