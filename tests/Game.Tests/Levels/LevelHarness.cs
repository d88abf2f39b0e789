using System.Numerics;
using Game.Hosting;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Storage;

namespace Game.Tests.Levels;

/// <summary>A shipped level running in a headless engine, driven frame by frame by the test.</summary>
public sealed class LevelHarness : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly Engine.RunScope run;
    private readonly string dataDir = Directory.CreateTempSubdirectory("level-").FullName;

    public LevelHarness(int level = 1)
    {
        Input = new ScriptedInput();
        Engine = new Engine(new EngineSetup
        {
            Input = Input,
            Paths = new AppPaths(dataDir),
            Log = new EngineLog { Console = TextWriter.Null },
        });
        run = Engine.Enter();
        Session = new GameSession(LevelCatalog.Read(LevelCatalog.DefaultDirectory));
        Session.Start(Engine, new RunOptions { Headless = true, Level = level });
        Engine.RunFrame(Frame);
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
        Directory.Delete(dataDir, recursive: true);
    }
}
