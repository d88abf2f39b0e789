using System.Diagnostics;
using Platform.Audio;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Rendering;
using Platform.Storage;
using Platform.Timing;

namespace Platform.Hosting;

/// <summary>
/// Runs a game session in an engine: creates the clock, renderer, audio and input through the
/// members a concrete host overrides, drives frames until the run's end condition, then prints
/// the one-line JSON summary.
/// </summary>
public abstract class GameHost : IDisposable
{
    public const double DefaultSeconds = 15;

    protected GameHost(RunOptions options, TextWriter? output = null)
    {
        Options = options;
        Output = output ?? Console.Out;
    }

    public RunOptions Options { get; }

    protected TextWriter Output { get; }

    public Engine? Engine { get; private set; }

    /// <summary>The input a scripted drag plays through.</summary>
    protected ScriptedInput DragInput { get; } = new();

    protected abstract IFrameClock CreateClock();

    protected abstract IGraphics CreateGraphics();

    protected abstract IAudioDevice CreateAudio(EngineLog log);

    protected abstract IInputSource CreateInput();

    /// <summary>Called before every frame; false ends the run (for example when the window closes).</summary>
    protected virtual bool BeginFrame(int frame) => true;

    /// <summary>Called after the loop, before the summary; the window saves its screenshot here.</summary>
    protected virtual void EndRun(RunSummary summary, int frames, double wallSeconds)
    {
    }

    /// <summary>True when the run has simulated what it was asked to.</summary>
    protected virtual bool IsDone(IGameSession session, int frame, double secondsSinceMark) =>
        secondsSinceMark >= (Options.Seconds ?? DefaultSeconds);

    /// <summary>Runs the session to its end and returns the summary (also printed as the last line).</summary>
    public RunSummary Run(IGameSession session)
    {
        var paths = new AppPaths(Options.DataDir);
        paths.EnsureCreated();
        // The preference store opens on a worker while the window and the engine come up.
        var preferences = Task.Run(() => new PreferenceStore(paths.PersistentDataPath));
        var log = new EngineLog();
        log.AttachFile(Path.Combine(paths.PersistentDataPath, "game.log"));
        var engine = Engine = new Engine(new EngineSetup
        {
            Paths = paths,
            Preferences = preferences,
            Log = log,
            Graphics = CreateGraphics(),
            Audio = CreateAudio(log),
            Input = CreateInput(),
        });
        ConfigureScreen(engine.Screen);
        var clock = CreateClock();
        var wall = Stopwatch.StartNew();
        session.Start(engine, Options);
        var drag = Options.Drag is null ? null : new DragDriver(DragInput, session, Options.Drag);
        double? markTime = Options.Drag is null ? engine.Time.Time : null;
        var frame = 0;
        while (BeginFrame(frame))
        {
            drag?.Tick();
            engine.RunFrame(clock.NextFrameSeconds());
            frame++;
            if (markTime is null && session.HasLaunched)
                markTime = engine.Time.Time;
            if (IsDone(session, frame, markTime is null ? 0 : engine.Time.Time - markTime.Value))
                break;
        }
        var seconds = wall.Elapsed.TotalSeconds;
        var summary = new RunSummary
        {
            ["level"] = engine.Scenes.ActiveScene?.BuildIndex ?? -1,
            ["scene"] = engine.Scenes.ActiveScene?.Name ?? "none",
        };
        session.WriteSummary(summary);
        summary["frames"] = frame;
        summary["gameSeconds"] = Math.Round(engine.Time.Time, 3);
        summary["wallSeconds"] = Math.Round(seconds, 3);
        EndRun(summary, frame, seconds);
        Output.WriteLine(summary.ToJson());
        Output.Flush();
        return summary;
    }

    protected virtual void ConfigureScreen(Screen screen)
    {
    }

    public virtual void Dispose()
    {
        Engine?.Dispose();
        GC.SuppressFinalize(this);
    }
}
