using Platform.Core;
using Platform.Input;
using Platform.Timing;

namespace Platform.Hosting.Replays;

/// <summary>
/// What --record or --replay adds to a host's run: recording puts a recorder between the host's
/// devices and clock and the engine, and writes the file when the run ends; replaying puts the
/// recording in their place, sets each frame's screen, applies the window's keys when a window's
/// run is replayed headless, ends the run with the recorded frames, and compares the summary.
/// </summary>
internal sealed class RunTape
{
    private readonly RunOptions options;
    private readonly Recording? replay;
    private readonly RunOptions? replayed;
    private readonly IReadOnlyDictionary<string, string> levelFiles;
    private ReplayInput? replayInput;
    private InputRecorder? recorder;

    private RunTape(RunOptions options, Recording? replay, RunOptions? replayed, IReadOnlyDictionary<string, string> levelFiles)
    {
        this.options = options;
        this.replay = replay;
        this.replayed = replayed;
        this.levelFiles = levelFiles;
    }

    /// <summary>The tape of a run with --record or --replay; null for a run with neither.</summary>
    /// <exception cref="UsageException">The replay comes from another build or other level files.</exception>
    public static RunTape? For(RunOptions options, (Recording Recording, RunOptions Options)? replay, IGameSession session)
    {
        if (options.Record is null && replay is null)
            return null;
        var levelFiles = Recording.Digest(session.LevelFiles);
        if (replay?.Recording.Mismatch(options.Replay ?? "the replay", BuildIdentity.Current, levelFiles) is { } mismatch)
            throw new UsageException(mismatch);
        return new RunTape(options, replay?.Recording, replay?.Options, levelFiles);
    }

    public bool IsReplay => replay is not null;

    /// <summary>The input the engine reads: the recording's, or the devices' through the recorder.</summary>
    public IInputSource Input(IInputSource devices)
    {
        if (replay is not null)
            return replayInput = new ReplayInput(replay);
        return recorder = new InputRecorder(devices);
    }

    /// <summary>The clock the host reads frame times from: the recording's, or the host's through the recorder.</summary>
    public IFrameClock Clock(IFrameClock hostClock, Screen screen)
    {
        if (replayInput is not null)
            return replayInput;
        (recorder!.Clock, recorder.Screen) = (hostClock, screen);
        return recorder;
    }

    /// <summary>Called before each frame; false when a replay has played its last recorded frame (or its Esc).</summary>
    /// <param name="hostAppliesWindowKeys">The host reads the window's keys itself (the window does).</param>
    public bool BeginFrame(Engine engine, bool hostAppliesWindowKeys)
    {
        if (replayInput is null)
            return true;
        if (replayInput.Remaining == 0 || replayed is { Headless: false } && !hostAppliesWindowKeys && !WindowKeys.Apply(engine))
            return false;
        replayInput.BeginFrame(engine.Screen);
        return true;
    }

    /// <summary>Writes the recording, or compares the replay's summary with the recorded one; how the replay ended otherwise, or null.</summary>
    public string? End(RunSummary summary)
    {
        if (replay is not null)
            return replay.Divergence(summary);
        new Recording
        {
            Build = BuildIdentity.Current,
            Arguments = WithoutRecord(options.CommandLine),
            LevelFiles = levelFiles,
            Frames = recorder!.Frames,
            Summary = Recording.GamePart(summary),
        }.Save(options.Record!);
        return null;
    }

    /// <summary>A command line without its --record and the file after it: what a replay plays again.</summary>
    private static string[] WithoutRecord(IReadOnlyList<string> arguments)
    {
        var kept = new List<string>();
        for (var i = 0; i < arguments.Count; i++)
        {
            if (arguments[i] == "--record")
                i++;
            else
                kept.Add(arguments[i]);
        }
        return kept.ToArray();
    }
}
