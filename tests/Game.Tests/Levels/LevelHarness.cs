using System.Numerics;
using Game.Hosting;
using Game.LevelFlow;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.Levels;

/// <summary>A shipped level running in a headless engine, driven frame by frame by the test.</summary>
public sealed class LevelHarness : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly Engine.RunScope run;
    private readonly string dataDir;
    private readonly bool ownsDataDir;

    /// <param name="showTitle">Start as a window run without --level does: at the boot scene, under the title.</param>
    /// <param name="dataDir">A data directory to play on (kept afterwards), for runs that follow one another; a fresh one when null.</param>
    public LevelHarness(int level = 1, bool showTitle = false, string? dataDir = null)
    {
        ownsDataDir = dataDir is null;
        this.dataDir = dataDir ?? Directory.CreateTempSubdirectory("level-").FullName;
        Input = new ScriptedInput();
        Engine = new Engine(new EngineSetup
        {
            Input = Input,
            Paths = new AppPaths(this.dataDir),
            Log = new EngineLog { Console = TextWriter.Null },
        });
        run = Engine.Enter();
        Session = new GameSession(LevelCatalog.Read(LevelCatalog.DefaultDirectory));
        Session.Start(Engine, new RunOptions { Headless = true, Level = showTitle ? 0 : level, ShowTitle = showTitle });
        Engine.RunFrame(Frame);
    }

    /// <summary>The build index of the shipped scene named <paramref name="scene"/>.</summary>
    public static int BuildIndexOf(string scene)
    {
        var index = LevelCatalog.Read(LevelCatalog.DefaultDirectory).Names.ToList().IndexOf(scene);
        Assert.True(index >= 0, $"the build list names no {scene} level");
        return index;
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; }

    public GameSession Session { get; }

    public void Frames(int count) => Engine.RunFrames(count, Frame);

    public void Seconds(double seconds) => Engine.RunSeconds(seconds, Frame);

    /// <summary>Runs until aiming has started and the aiming camera has settled.</summary>
    public void UntilAiming()
    {
        for (var i = 0; i < 600 && !Session.IsAiming; i++)
            Engine.RunFrame(Frame);
        Assert.True(Session.IsAiming, "the level never started aiming");
    }

    /// <summary>Plays a drag to the touch-plane point (x, z) the way the host does, then runs until it is done.</summary>
    public void Drag(float x, float z)
    {
        var driver = new DragDriver(Input, Session, new DragRequest(false, x, z));
        for (var i = 0; i < 600 && !driver.IsFinished; i++)
        {
            driver.Tick();
            Engine.RunFrame(Frame);
        }
        Engine.RunFrame(Frame);
    }

    /// <summary>Plays the recorded winning drag of the level in play and runs until its win panel has shown.</summary>
    public void Win()
    {
        UntilAiming();
        var solution = Session.SolutionDrag;
        Drag(solution.X, solution.Y);
        for (var i = 0; i < 1800 && NextLevelButtonController.Instance?.NextLevelButtonObject is not { ActiveInHierarchy: true }; i++)
            Engine.RunFrame(Frame);
        Assert.True(NextLevelButtonController.Instance?.NextLevelButtonObject?.ActiveInHierarchy, "the level was not won");
    }

    /// <summary>Presses and releases the pointer on a button, a frame each, as a player's click.</summary>
    public void Click(Button button)
    {
        Assert.True(button.IsClickable, $"'{button.Name}' cannot be clicked");
        var centre = button.GetScreenRect().Center;
        Input.SetPointer(centre, held: true);
        Engine.RunFrame(Frame);
        Input.SetPointer(centre, held: false);
        Engine.RunFrame(Frame);
        Engine.RunFrame(Frame);
    }

    /// <summary>Clicks the button on the one object of the scenes named <paramref name="objectName"/>.</summary>
    public void Click(string objectName) =>
        Click(Engine.Scenes.AllObjects().Single(o => o.Name == objectName).GetComponent<Button>()
            ?? throw new InvalidOperationException($"'{objectName}' has no button"));

    public RunSummary Summary()
    {
        var summary = new RunSummary();
        Session.WriteSummary(summary);
        return summary;
    }

    public Vector2 ScreenOf(float x, float z) => Session.ScreenPointOnTouchPlane(x, z) ?? throw new InvalidOperationException("off screen");

    public void Dispose()
    {
        Engine.Dispose();
        run.Dispose();
        if (ownsDataDir)
            Directory.Delete(dataDir, recursive: true);
    }
}
