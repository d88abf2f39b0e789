using Game.Hosting;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Storage;

namespace Benchmarks.Physics;

/// <summary>A level of the game played headless with its recorded drag up to the launch, for the physics benchmarks that measure what follows.</summary>
internal static class LaunchedLevel
{
    public const float StepSeconds = 0.02f;

    private const double FrameSeconds = 1 / 60.0;

    /// <summary>A fresh engine on <paramref name="level"/>, its vehicle just launched.</summary>
    /// <param name="configure">Sets up the engine before the level loads.</param>
    public static Engine Launch(int level, string dataDir, Action<Engine>? configure = null)
    {
        var input = new ScriptedInput();
        var engine = new Engine(new EngineSetup { Input = input, Paths = new AppPaths(dataDir), Log = new EngineLog { Console = TextWriter.Null } });
        configure?.Invoke(engine);
        // The game's components find each other through the run they are in, as in a host's run.
        using var run = engine.Enter();
        var session = new GameSession(LevelCatalog.Read(LevelCatalog.DefaultDirectory));
        session.Start(engine, new RunOptions { Headless = true, Level = level });
        var drag = new DragDriver(input, session, new DragRequest(true, 0, 0));
        for (var i = 0; i < 1200 && !session.HasLaunched; i++)
        {
            drag.Tick();
            engine.RunFrame(FrameSeconds);
        }
        if (!session.HasLaunched)
            throw new InvalidOperationException("The recorded drag did not launch.");
        return engine;
    }

    /// <summary>Runs <paramref name="frames"/> whole frames of the game.</summary>
    public static void RunFrames(Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
            engine.RunFrame(FrameSeconds);
    }

    /// <summary>The game's physics steps alone: the solver's step and the contact callbacks after it.</summary>
    public static void Step(Engine engine, int steps)
    {
        // The contact callbacks run in the level's run, as a frame's do.
        using var run = engine.Enter();
        for (var i = 0; i < steps; i++)
        {
            engine.Physics.Step(StepSeconds);
            engine.Physics.DispatchContacts();
        }
    }
}
