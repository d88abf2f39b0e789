/*
 * Plays through the shell's title, level select, pause and settings panels, and the win panel, by
 * clicking real buttons and reading labels back by path. LevelHarness runs the engine, while the
 * static helpers fetch panels from the current GameShell instance. Runs within a test share one
 * temporary data directory, which is how a win in a first run shows up in a second. Each harness
 * must be disposed before the next starts, because the shell and the panels are reached through
 * static instances.
 */
using Game.LevelFlow;
using Game.Progress;
using Game.Shell;
using Game.Tests.Levels;
using Game.Tests.UI;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.Shell;

public sealed class GameShellTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so each case starts
    /// with an empty directory and no saved wins.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("shell-").FullName;

    /// <summary>
    /// Runs after the test method has returned, so the harnesses declared in it are already
    /// disposed when the directory goes.
    /// </summary>
    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private static GameShell Shell => GameShell.Instance!;

    /// <summary>
    /// The path is relative to the screen's panel. A missing panel, child or Button throws here and
    /// fails the test.
    /// </summary>
    private static Button ButtonOf(ShellScreen screen, string path) =>
        Shell.PanelOf(screen)!.Transform.Find(path)!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// Drops the rich text tags, so a label made only of sprites reads as an empty string; compare
    /// the raw Text to check sprites.
    /// </summary>
    private static string TextOf(SceneObject panel, string path) =>
        RichText.ToPlainText(panel.Transform.Find(path)!.SceneObject.GetComponent<Label>()!.Text);

    /// <summary>
    /// Tests the condition before each frame and gives up after 600 frames, so a condition that
    /// already holds costs none. It is evaluated once more for the assertion, so it must be free of
    /// side effects.
    /// </summary>
    private static void RunUntil(LevelHarness run, Func<bool> done, string what)
    {
        for (var i = 0; i < 600 && !done(); i++)
            run.Frames(1);
        Assert.True(done(), what);
    }

    [Fact]
    public void AfterAWinOfTheFirstLevel_TheTitleContinuesAtTheSecond_AndTheLevelSelectShowsTheWin()
    {
        // Copied out while the first run is alive, since the panel instance belongs to that run.
        int coins;
        using (var first = new LevelHarness(1, dataDir: dataDir))
        {
            first.Win();
            coins = CoinsPanel.Instance!.coins;
        }
        // Same directory as the first run, so the title screen starts from the progress that run
        // saved.
        using var run = new LevelHarness(showTitle: true, dataDir: dataDir);
        RunUntil(run, () => run.Engine.Scenes.ActiveScene?.Name == "Level01", "the boot scene brings in the first level");

        Assert.Equal(ShellScreen.Title, Shell.Current);
        Assert.Equal("CONTINUE AT LEVEL 2", TextOf(Shell.PanelOf(ShellScreen.Title)!, "Reached"));
        run.Click(ButtonOf(ShellScreen.Title, "Levels"));
        Assert.Equal(ShellScreen.Levels, Shell.Current);
        var levels = Shell.PanelOf(ShellScreen.Levels)!;
        // The stars read as empty because they consist of tags alone; the next assertion checks
        // them raw, as one full star and two empty ones.
        Assert.Equal(($" {coins}", ""), (TextOf(levels, "Level1/Best"), TextOf(levels, "Level1/Stars")));
        Assert.Equal(RichText.StarTag + RichText.EmptyStarTag + RichText.EmptyStarTag, levels.Transform.Find("Level1/Stars")!.SceneObject.GetComponent<Label>()!.Text);
        // Winning level 1 opens level 2 without a best score and leaves level 3 shut, so one win
        // shows all three tile states.
        Assert.Equal(("NOT WON YET", "LOCKED"), (TextOf(levels, "Level2/Best"), TextOf(levels, "Level3/Name")));
        Assert.False(ButtonOf(ShellScreen.Levels, "Level3").Interactable, "a level stays locked until the one before it is won");
        run.Click(ButtonOf(ShellScreen.Levels, "Back"));

        run.Click(ButtonOf(ShellScreen.Title, "Continue"));
        run.Frames(2);

        Assert.Equal(("Level02", ShellScreen.None), (run.Engine.Scenes.ActiveScene!.Name, Shell.Current));
        Assert.Equal("Level02", PlayerProgress.Of(run.Engine).Reached);
    }

    // The tiles' small texts (a won level's best coins and stars, "NOT WON YET", "LOCKED") must read
    // on their tile as well as the panels' texts do.
    [Fact]
    public void TheLevelTiles_Texts_StandOutFromTheirTiles()
    {
        // This win gives level 1 a best score and stars, leaves level 2 open but unwon and level 3
        // locked, so each kind of small text is present.
        using (var first = new LevelHarness(1, dataDir: dataDir))
            first.Win();
        using var run = new LevelHarness(1, dataDir: dataDir);
        Shell.ShowLevels();
        run.Frames(1);

        var levels = Shell.PanelOf(ShellScreen.Levels)!;
        foreach (var (tile, text) in new[] { ("Level1", "Best"), ("Level1", "Stars"), ("Level2", "Best"), ("Level3", "Name"), ("Level3", "Number") })
        {
            var panel = ButtonOf(ShellScreen.Levels, tile).PanelColor;
            var label = levels.Transform.Find($"{tile}/{text}")!.SceneObject.GetComponent<Label>()!;
            // The ratio uses only red, green and blue; the alpha of either colour plays no part.
            Assert.True(ColorContrast.Of(label.Color, panel) >= 4.5f, $"{tile}'s {text} ({label.Color}) is faint on its tile ({panel})");
        }
    }

    [Fact]
    public void ThePauseButton_HoldsTheGame_UnderAPanelWhoseButtonsWorkWhilePaused()
    {
        using var run = new LevelHarness(1, dataDir: dataDir);
        run.UntilAiming();
        var hud = run.Engine.Scenes.ActiveScene!.Find("Overlay/PauseButton")!.GetComponent<Button>()!;

        run.Click(hud);
        // Read after the click, so frames the click itself may run don't count. The 30 frames that
        // follow must leave the time exactly equal.
        var time = run.Engine.Time.Time;
        run.Frames(30);

        Assert.True(run.Engine.IsPaused);
        Assert.Equal((ShellScreen.Pause, time), (Shell.Current, run.Engine.Time.Time));
        run.Click(ButtonOf(ShellScreen.Pause, "Settings"));
        run.Click(ButtonOf(ShellScreen.Settings, "Sound"));
        run.Click(ButtonOf(ShellScreen.Settings, "MusicDown"));
        run.Click(ButtonOf(ShellScreen.Settings, "MusicDown"));
        Assert.Equal(("OFF", "80%"), (TextOf(Shell.PanelOf(ShellScreen.Settings)!, "Sound/Label"), TextOf(Shell.PanelOf(ShellScreen.Settings)!, "MusicPercent")));
        Assert.Equal(0, run.Engine.Preferences.GetInt(PreferenceKeys.IsSoundEnabled));
        Assert.False(run.Engine.Scenes.ActiveScene!.Find("Overlay/SoundButton/On")!.ActiveSelf, "the level's own sound button follows");
        // Back leads to the pause panel from which the settings were opened, and the engine is
        // still paused there.
        run.Click(ButtonOf(ShellScreen.Settings, "Back"));
        Assert.Equal(ShellScreen.Pause, Shell.Current);

        run.Click(ButtonOf(ShellScreen.Pause, "Resume"));
        run.Frames(1);

        Assert.False(run.Engine.IsPaused);
        Assert.Equal(ShellScreen.None, Shell.Current);
        Assert.True(run.Engine.Time.Time > time);
        // Still waiting for the jump: none of the clicks on the panels launched the character.
        Assert.Equal(Game.LevelFlow.GameState.BeforeJump, StateManager.Instance!.ActualGameState);
    }

    [Theory]
    [InlineData("Restart")]
    [InlineData("Quit")]
    [InlineData("Levels")]
    public void ThePausePanel_RestartsTheLevel_QuitsTheRun_OrOpensTheLevelSelect(string button)
    {
        using var run = new LevelHarness(1, dataDir: dataDir);
        run.UntilAiming();
        // Kept from before the click: the reloaded level has the same name, so only the
        // destruction of this old object proves the reload.
        var manager = StateManager.Instance!;
        // Paused directly on the engine rather than through the level's button; the pause panel
        // must work this way too.
        run.Engine.IsPaused = true;

        run.Click(ButtonOf(ShellScreen.Pause, button));
        run.Frames(1);

        switch (button)
        {
            case "Restart":
                Assert.False(run.Engine.IsPaused);
                Assert.True(manager.IsDestroyed, "the level loaded anew");
                Assert.Equal(ShellScreen.None, Shell.Current);
                break;
            case "Quit":
                Assert.True(run.Engine.IsQuitRequested);
                break;
            // Opening the level select leaves the pause panel, and picking even the level already
            // being played must both reload it and lift the pause.
            case "Levels":
                Assert.Equal(ShellScreen.Levels, Shell.Current);
                run.Click(ButtonOf(ShellScreen.Levels, "Level1"));
                run.Frames(1);
                Assert.False(run.Engine.IsPaused);
                Assert.True(manager.IsDestroyed, "the chosen level loaded from its start");
                break;
        }
    }

    /// <summary>
    /// Index 0 is the boot scene, so playable levels run from 1 to Count - 1. Winning level 1
    /// reaches names[2]; winning only the last one, with no earlier wins saved, gives names[1].
    /// </summary>
    public static TheoryData<int, bool, string> WinningLevels()
    {
        var names = Game.Hosting.LevelCatalog.Read(Game.Hosting.LevelCatalog.DefaultDirectory).Names;
        return new()
        {
            // build index, whether it is the last level, the level reached after the win
            { 1, false, names[2] },
            { names.Count - 1, true, names[1] },
        };
    }

    [Theory]
    [MemberData(nameof(WinningLevels))]
    public void TheWinPanel_ShowsCoinsBestAndStars_CountsTheWin_AndSaysWhenEveryLevelIsDone(int level, bool last, string reached)
    {
        using var run = new LevelHarness(level, dataDir: dataDir);

        run.Win();

        var panel = NextLevelButtonController.Instance!.NextLevelButtonObject!;
        var coins = CoinsPanel.Instance!.coins;
        var stars = StarThresholds.Of(run.Engine, run.Engine.Scenes.ActiveScene!).StarsFor(coins);
        var progress = PlayerProgress.Of(run.Engine);
        // The directory was empty, so this win is the level's only record and its best must equal
        // the coins just earned.
        Assert.Equal((coins, stars), (progress.RecordOf(run.Engine.Scenes.ActiveScene!.Name).Best, progress.RecordOf(run.Engine.Scenes.ActiveScene!.Name).Stars));
        Assert.Equal(($"COINS  {coins}", $"BEST  {coins}"), (TextOf(panel, "Panel/Coins"), TextOf(panel, "Panel/Best")));
        // Compared raw, since the plain text of the stars would be empty whatever their number.
        Assert.Equal(GameShell.StarsText(stars), panel.Transform.Find("Panel/Stars")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Equal(last, panel.Transform.Find("Panel/Finished")!.SceneObject.ActiveSelf);
        Assert.Equal(reached, progress.Reached);
        Assert.Equal("win", run.Summary()["outcome"]);

        run.Click(panel.Transform.Find("Panel/Levels")!.SceneObject.GetComponent<Button>()!);
        Assert.Equal(ShellScreen.Levels, Shell.Current);
        // With the level select opened from the win panel, Back closes the shell entirely, which
        // leaves the next-level button clickable.
        run.Click(ButtonOf(ShellScreen.Levels, "Back"));
        Assert.Equal(ShellScreen.None, Shell.Current);
        run.Click(NextLevelButtonController.Instance!.nextLevelButton!);
        // After the last level the button goes to build index 0, otherwise to the following index.
        Assert.Equal(last ? 0 : level + 1, run.Engine.Scenes.ActiveScene!.BuildIndex);
    }
}
