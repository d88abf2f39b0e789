using System.Diagnostics;
using System.Globalization;
using Platform.Audio;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Hosting.Batches;
using Platform.Hosting.Replays;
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

    /// <param name="output">Where the run's report goes (the summary line): standard output unless given.</param>
    /// <param name="errors">Where the log's warnings and errors go (and, with --verbose, the rest): the error stream unless given.</param>
    protected GameHost(RunOptions options, TextWriter? output = null, TextWriter? errors = null)
    {
        Options = options;
        Output = output ?? Console.Out;
        Errors = errors ?? Console.Error;
    }

    public RunOptions Options { get; }

    protected TextWriter Output { get; }

    protected TextWriter Errors { get; }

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

    /// <summary>Frames run and wall seconds passed when the vehicle launched under a --drag; null before that or without one.</summary>
    protected (int Frame, double WallSeconds)? AtLaunch { get; private set; }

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

    /// <summary>The recording this run plays back (--replay) with the recorded run's options, or null; set before <see cref="Run"/>.</summary>
    public (Recording Recording, RunOptions Options)? Replay { get; set; }

    /// <summary>How a replay ended otherwise than its recording, in one line; null when it did not (or the run is none).</summary>
    public string? Divergence { get; private set; }

    /// <summary>True for a host that applies the window's keys itself (<see cref="WindowKeys"/>) at every <see cref="BeginFrame"/>.</summary>
    protected virtual bool AppliesWindowKeys => false;

    // A recording or a replay plays from fresh state: a data directory of its own, removed after a run that ended normally.
    private string? ownDataDir;
    private bool ranToTheEnd;

    /// <summary>Runs the session to its end and returns the summary (also printed as the last line).</summary>
    public RunSummary Run(IGameSession session)
    {
        // A replay plays the recorded run's own options; only the host is this command line's.
        var runOptions = Replay?.Options ?? Options;
        if (Options.Record is { } record && WritablePath.FileProblem(record, "--record") is { } recordProblem)
            throw new UsageException(recordProblem);
        var tape = RunTape.For(Options, Replay, session);
        if (tape is not null)
            ownDataDir = RunFolder.Create(tape.IsReplay ? "replay-" : "record-");
        var paths = new AppPaths(ownDataDir ?? Options.DataDir);
        if (paths.PreparePersistentData() is { } dataProblem)
            throw new UsageException(dataProblem);
        CheckBeforeRun();
        var log = new EngineLog { Console = Errors, ConsoleLevel = Options.Verbose ? LogLevel.Info : LogLevel.Warning };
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
        session.Prepare(runOptions);
        var devices = CreateInput();
        // The preference store opens on a worker while the window and the engine come up.
        var preferences = new PreferenceStoreOpening(paths.PersistentDataPath);
        var engine = Engine = new Engine(new EngineSetup
        {
            Paths = paths,
            Preferences = preferences,
            Log = log,
            Graphics = CreateGraphics(),
            Audio = CreateAudio(log),
            Input = tape?.Input(devices) ?? devices,
        });
        // Everything the session does from here on (and every worker it starts) belongs to this run.
        using var run = engine.Enter();
        ConfigureScreen(engine.Screen);
        IoCompletionQueue.For(engine).Timing = CreateIoTiming();
        var hostClock = CreateClock();
        var clock = tape?.Clock(hostClock, engine.Screen) ?? hostClock;
        var wall = Stopwatch.StartNew();
        session.Start(engine, runOptions);
        var watch = Options.Watch ? new LevelWatch(engine) : null;
        // A replay's drag, like all its input, is in the recording.
        var drag = Options.Drag is null || tape is { IsReplay: true } ? null : new DragDriver(DragInput, session, Options.Drag);
        double? markTime = Options.Drag is null ? engine.Time.Time : null;
        var frame = 0;
        while (!engine.IsQuitRequested && BeginFrame(frame))
        {
            if (tape?.BeginFrame(engine, AppliesWindowKeys) == false)
                break;
            drag?.Tick();
            watch?.Poll();
            engine.RunFrame(clock.NextFrameSeconds());
            frame++;
            // A replay ends with its recorded frames, whatever the clock says.
            if (tape is { IsReplay: true })
                continue;
            if (markTime is null && session.HasLaunched)
            {
                markTime = engine.Time.Time;
                AtLaunch = (frame, wall.Elapsed.TotalSeconds);
            }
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
        // Before the summary and what it prints ahead of itself, which keep the last lines of the output.
        LogMemory(log);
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
        Divergence = tape?.End(summary);
        foreach (var report in summary.ReportsBefore)
            Output.WriteLine(report);
        Output.WriteLine(summary.ToJson());
        Output.Flush();
        ranToTheEnd = true;
        return summary;
    }

    public const string MemoryLinePrefix = "Memory of the run: peak working set ";

    /// <summary>How much memory the run took at most, for comparing runs (a server answering far too much must not grow it).</summary>
    private static void LogMemory(EngineLog log)
    {
        using var process = Process.GetCurrentProcess();
        log.Write(LogLevel.Info, string.Create(CultureInfo.InvariantCulture,
            $"{MemoryLinePrefix}{process.PeakWorkingSet64} bytes, {GC.GetTotalAllocatedBytes()} bytes allocated"));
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
        // After an unexpected end the folder keeps the log that the error line points to.
        if (ownDataDir is not null && ranToTheEnd)
            RunFolder.Remove(ownDataDir);
        GC.SuppressFinalize(this);
    }
}
