using System.Diagnostics;
using System.Globalization;
using Platform.Audio;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Io;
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

    /// <summary>The engine log's file in the persistent data directory.</summary>
    public const string LogFileName = "game.log";

    protected GameHost(RunOptions options, TextWriter? output = null)
    {
        Options = options;
        Output = output ?? Console.Out;
    }

    public RunOptions Options { get; }

    protected TextWriter Output { get; }

    public Engine? Engine { get; private set; }

    /// <summary>The run's log, once its file is open; unexpected errors are written here in full.</summary>
    public EngineLog? Log { get; private set; }

    /// <summary>The input a scripted drag plays through.</summary>
    protected ScriptedInput DragInput { get; } = new();

    protected abstract IFrameClock CreateClock();

    protected abstract IGraphics CreateGraphics();

    protected abstract IAudioDevice CreateAudio(EngineLog log);

    protected abstract IInputSource CreateInput();

    /// <summary>When real I/O reaches the game: at fixed points of the engine's clock unless a host delivers it as it arrives.</summary>
    protected virtual IoTiming CreateIoTiming() => IoTiming.Deterministic();

    /// <summary>Called before every frame; false ends the run (for example when the window closes).</summary>
    protected virtual bool BeginFrame(int frame) => true;

    /// <summary>Called after the loop, before the summary; the window saves its screenshot here.</summary>
    protected virtual void EndRun(RunSummary summary, int frames, double wallSeconds)
    {
    }

    /// <summary>True when the run has simulated what it was asked to.</summary>
    protected virtual bool IsDone(IGameSession session, int frame, double secondsSinceMark) =>
        secondsSinceMark >= (Options.Seconds ?? DefaultSeconds);

    /// <summary>
    /// Unscaled seconds (time the time scale does not slow) after which a run ends even if its game
    /// time has not got there, so a level that stops time cannot hold the run for ever; null for no
    /// limit (the window, where a person can close it and pausing stops time on purpose).
    /// </summary>
    protected virtual double? UnscaledSecondsLimit =>
        10 * ((Options.Seconds ?? DefaultSeconds) + (Options.Drag is null ? 0 : RunOptions.LaunchWaitSeconds)) + 10;

    /// <summary>Checks made before anything is created (the window's display and screenshot path); throw <see cref="UsageException"/>.</summary>
    protected virtual void CheckBeforeRun()
    {
    }

    /// <summary>Why the run did not do all it was asked to, in one line; null when it did. The summary is printed either way.</summary>
    public string? Problem { get; private set; }

    /// <summary>Records the first thing that went wrong in a run that still ends normally.</summary>
    protected void ReportProblem(string problem) => Problem ??= problem;

    /// <summary>Runs the session to its end and returns the summary (also printed as the last line).</summary>
    public RunSummary Run(IGameSession session)
    {
        var paths = new AppPaths(Options.DataDir);
        if (paths.PreparePersistentData() is { } dataProblem)
            throw new UsageException(dataProblem);
        CheckBeforeRun();
        var log = new EngineLog { Console = Output };
        var logPath = Path.Combine(paths.PersistentDataPath, LogFileName);
        try
        {
            log.AttachFile(logPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"the log file '{logPath}' cannot be written: {e.Message}", e);
        }
        Log = log;
        session.Prepare(Options);
        // The preference store opens on a worker while the window and the engine come up.
        var preferences = new PreferenceStoreOpening(paths.PersistentDataPath);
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
        IoCompletionQueue.For(engine).Timing = CreateIoTiming();
        var clock = CreateClock();
        var wall = Stopwatch.StartNew();
        session.Start(engine, Options);
        var drag = Options.Drag is null ? null : new DragDriver(DragInput, session, Options.Drag);
        double? markTime = Options.Drag is null ? engine.Time.Time : null;
        var frame = 0;
        while (!engine.IsQuitRequested && BeginFrame(frame))
        {
            drag?.Tick();
            engine.RunFrame(clock.NextFrameSeconds());
            frame++;
            if (markTime is null && session.HasLaunched)
                markTime = engine.Time.Time;
            if (IsDone(session, frame, markTime is null ? 0 : engine.Time.Time - markTime.Value))
                break;
            if (markTime is null && engine.Time.Time >= RunOptions.LaunchWaitSeconds)
            {
                ReportProblem(LevelFileOf(engine) + (drag is { HasStarted: true }
                    ? $"the --drag did not launch the vehicle within {RunOptions.LaunchWaitSeconds} game seconds"
                    : $"aiming did not start within {RunOptions.LaunchWaitSeconds} game seconds, so the --drag was not played"));
                break;
            }
            if (UnscaledSecondsLimit is { } limit && engine.Time.UnscaledTime >= limit)
            {
                ReportProblem(string.Create(CultureInfo.InvariantCulture,
                    $"game time hardly moves (time scale {engine.Time.TimeScale}): the run ended after {limit} s of unscaled time at {engine.Time.Time:0.##} game seconds"));
                break;
            }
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

    /// <summary>"file: " for the level file in play, so a level that never lets the drag fly is named; empty for levels built in code.</summary>
    private static string LevelFileOf(Engine engine) =>
        engine.Scenes.ActiveScene is { BuildIndex: var index } && index >= 0 && index < engine.Scenes.BuildList.Count &&
        engine.Scenes.BuildList[index].FilePath is { } file
            ? $"{file}: "
            : "";

    protected virtual void ConfigureScreen(Screen screen)
    {
    }

    public virtual void Dispose()
    {
        Engine?.Dispose();
        Log?.Dispose();
        GC.SuppressFinalize(this);
    }
}
