using System.Numerics;
using Game.LevelFlow;
using Game.Props;
using Game.Tests.Levels;
using Platform.Core;
using Platform.Input;
using Platform.Scenes;

namespace Game.Tests.LevelFlow;

public sealed class LevelFlowTests
{
    private static Engine ThreeScenes()
    {
        var engine = new Engine(new EngineSetup { Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        engine.Scenes.SetBuildList(new[] { "A", "B", "C" }.Select(n => SceneSource.FromBuilder(n, (e, _) => e.CreateObject(n))));
        return engine;
    }

    [Fact]
    public void NextLevel_FromTheLastScene_LoadsTheFirst_AndBothNextAndRestart_StartAtNormalSpeed()
    {
        using var engine = ThreeScenes();
        engine.Scenes.LoadScene(2);
        engine.RunFrame(1 / 60.0);
        engine.Time.TimeScale = 0.4f;

        // A win often ends in slow motion; the level after it must not play slowed.
        LevelNavigation.LoadNext(engine);
        engine.RunFrame(1 / 60.0);
        Assert.Equal(0, engine.Scenes.ActiveScene!.BuildIndex);
        Assert.Equal(1f, engine.Time.TimeScale);

        LevelNavigation.LoadNext(engine);
        engine.RunFrame(1 / 60.0);
        Assert.Equal(1, engine.Scenes.ActiveScene!.BuildIndex);

        engine.Time.TimeScale = 0.4f;
        LevelNavigation.Restart(engine);
        engine.RunFrame(1 / 60.0);
        Assert.Equal(1, engine.Scenes.ActiveScene!.BuildIndex);
        Assert.Equal(1f, engine.Time.TimeScale);
    }

    [Fact]
    public void TheRestartButton_IsNeverShownOnceTheBossOfficeFired_HoweverSlowTheVehicle()
    {
        using var run = new LevelHarness();
        run.UntilAiming();
        BossOfficeTrigger.Instance!.wasTriggered = true;
        run.Drag(0, 0);
        run.Seconds(12);

        Assert.False(RestartLevelController.Instance!.RestartLevelButtonObject!.ActiveSelf);
    }

    [Fact]
    public void AddingCoinsTwiceWithinAPulse_RestartsThePulseFromOne_AndShowsTheSum()
    {
        using var run = new LevelHarness();
        var panel = CoinsPanel.Instance!;
        panel.AddCoins(300);
        run.Frames(3);
        var label = panel.coinsText!.Transform;
        Assert.True(label.LocalScale.X > 1f);

        panel.AddCoins(600);
        Assert.Equal(Vector3.One, label.LocalScale);
        Assert.Equal("<sprite=0> 900", panel.coinsText.Text);
        run.Seconds(0.5);
        Assert.Equal(1f, label.LocalScale.X, 3);
    }

    [Fact]
    public void TheSoCloseText_ShowsOnce_AndOnlyWhileSpaceIsHeld()
    {
        using var run = new LevelHarness();
        var finish = FinishScreenController.Instance!;
        run.Frames(5);
        Assert.False(finish.soCloseText!.ActiveSelf);

        run.Input.SetKey(Key.Space, held: true);
        run.Frames(1);
        Assert.True(finish.wasSoCloseShown);
        Assert.True(finish.soCloseText.ActiveSelf);
        finish.soCloseText.SetActive(false);
        run.Frames(3);
        Assert.False(finish.soCloseText.ActiveSelf);
    }
}

public sealed class LevelButtonTests
{
    [Fact]
    public void TheNextLevelButton_ShownByTheWin_LoadsTheNextLevelWhenClicked()
    {
        using var run = new LevelHarness();
        run.UntilAiming();
        var solution = run.Session.SolutionDrag;
        run.Drag(solution.X, solution.Y);
        run.Seconds(12);
        var panel = NextLevelButtonController.Instance!.NextLevelButtonObject!;
        Assert.True(panel.ActiveInHierarchy);

        run.Click(NextLevelButtonController.Instance!.nextLevelButton!);

        Assert.Equal(2, run.Engine.Scenes.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void TheRestartButton_ShownByAFail_ReloadsTheLevelWhenClicked()
    {
        using var run = new LevelHarness();
        run.UntilAiming();
        run.Drag(0, 0);
        run.Seconds(12);
        var oldManager = StateManager.Instance!;
        var button = RestartLevelController.Instance!.RestartLevelButtonObject!;
        Assert.True(button.ActiveInHierarchy);

        run.Click(button.GetComponent<Platform.UI.Button>()!);

        Assert.Equal(1, run.Engine.Scenes.ActiveScene!.BuildIndex);
        Assert.True(oldManager.IsDestroyed);
        Assert.Equal(GameState.StartOfGame, StateManager.Instance!.ActualGameState);
    }
}
