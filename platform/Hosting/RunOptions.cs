using System.Collections.Immutable;
using System.Globalization;

namespace Platform.Hosting;

/// <summary>
/// The command line of the game, parsed by an <see cref="OptionTable"/>: the engine's and the
/// hosts' values here, each other layer's in a record of its own (<see cref="Layer{T}"/>). Every
/// option is one row of its layer's table; the engine's is <see cref="Rows"/>.
/// </summary>
public sealed record RunOptions
{
    /// <summary>The longest run --seconds may ask for: one hour of game time.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>The most frames --frames may ask for: one hour at the capped rate.</summary>
    public const int MaxFrames = 216_000;

    /// <summary>How far from the launcher a --drag target may lie, in metres on either axis.</summary>
    public const float MaxDragDistance = 1000;

    /// <summary>Game seconds a run with --drag waits for the launch before it gives up.</summary>
    public const double LaunchWaitSeconds = 60;

    public bool Headless { get; init; }

    public int Level { get; init; }

    /// <summary>The drag target on the touch plane, or null without --drag.</summary>
    public DragRequest? Drag { get; init; }

    /// <summary>Game seconds to simulate after the launch (or the level start without a drag); null means the host's default.</summary>
    public double? Seconds { get; init; }

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Uncapped { get; init; }

    /// <summary>The window's size in pixels from --size, or null for the default.</summary>
    public WindowSize? Size { get; init; }

    public string? DataDir { get; init; }

    public bool ListLevels { get; init; }

    /// <summary>--verbose: the log's information lines go to the error stream as well as to game.log.</summary>
    public bool Verbose { get; init; }

    /// <summary>--check-levels: play every level with its recorded drag and with no pull, each run from fresh state.</summary>
    public bool CheckLevels { get; init; }

    /// <summary>
    /// The game opens on its title screen: a window run asked for no level and no drag. Runs built
    /// in code (tests, benchmarks) go straight to their level.
    /// </summary>
    public bool ShowTitle { get; init; }

    /// <summary>--help was given: print <see cref="OptionTable.Usage"/> and run nothing.</summary>
    public bool Help { get; init; }

    /// <summary>--map N: the level whose outcome map to make, or null.</summary>
    public int? Map { get; init; }

    /// <summary>--map-grid K: drags along each side of the map; null for <see cref="Maps.OutcomeMap.DefaultGrid"/>.</summary>
    public int? MapGrid { get; init; }

    /// <summary>--map-out FILE: the map's picture; null for map-SCENE.png.</summary>
    public string? MapOut { get; init; }

    /// <summary>--record FILE: where to write what the run took as input, or null.</summary>
    public string? Record { get; init; }

    /// <summary>--replay FILE: the recording to play back, or null.</summary>
    public string? Replay { get; init; }

    /// <summary>These are a recorded run's options played back by --replay: what a person's clicks would do outside the game (open a link) is left undone.</summary>
    public bool Replaying { get; init; }

    /// <summary>--levels DIR: the folder of the build list and level files to play, or null for the shipped ones.</summary>
    public string? Levels { get; init; }

    /// <summary>--watch: reload the level in the window whenever its file or a file it includes is saved.</summary>
    public bool Watch { get; init; }

    /// <summary>The command line these options were read from.</summary>
    public IReadOnlyList<string> CommandLine { get; init; } = [];

    /// <summary>
    /// The run is one of a batch whose summaries nobody reads beyond the game's own fields (the drags
    /// of an outcome map): a layer may share among such runs what none of their games depends on,
    /// as the services share one publisher stand-in instead of starting one per run.
    /// </summary>
    public bool OneOfMany { get; init; }

    /// <summary>
    /// How many runs --check-levels plays at once; null for two per three processors. An option whose
    /// runs all read something outside the process (a running server's request log) sets it to 1.
    /// </summary>
    public int? CheckLanes { get; init; }

    // Each layer's options record by its type; a layer none of whose options was given has none here.
    private ImmutableDictionary<Type, object> layers = ImmutableDictionary<Type, object>.Empty;

    /// <summary>The options of the layer that owns <typeparamref name="T"/>, as its rows set them.</summary>
    public T Layer<T>() where T : class, new() => layers.TryGetValue(typeof(T), out var value) ? (T)value : new T();

    /// <summary>These options with the layer's record changed as <paramref name="change"/> says.</summary>
    public RunOptions WithLayer<T>(Func<T, T> change) where T : class, new() =>
        this with { layers = layers.SetItem(typeof(T), change(Layer<T>())) };

    public static IReadOnlyList<RunOption> Rows { get; } =
    [
        RunOption.Switch("--headless", OptionScope.Any,
            null,
            "no window: a fake clock of 1/60 s per frame runs the game as fast as the machine allows, then the summary line is printed",
            o => o with { Headless = true }),
        new("--level", "N", OptionScope.Any,
            "start at build index N of --list-levels (default 0, the loading scene that brings in the first level), without the title screen",
            "start at build index N of --list-levels (default 0, the loading scene that brings in the first level)",
            (o, v) => o with { Level = WholeNumber("--level", v, 0, int.MaxValue) }),
        new("--drag", "X,Z|solution", OptionScope.Any,
            "once aiming starts, play one drag to the touch-plane point (X, Z) and release (the mouse is ignored meanwhile; no title screen); " +
            $"'solution' plays the level's recorded winning drag; the run ends (exit code 2) if the vehicle has not launched after {LaunchWaitSeconds} game seconds",
            "once aiming starts, play one drag to the touch-plane point (X, Z) and release; 'solution' plays the level's recorded " +
            $"winning drag; without --drag the vehicle is never launched; the run ends (exit code 2) if it has not launched after {LaunchWaitSeconds} game seconds",
            (o, v) => o with { Drag = DragRequest.Parse(v) }),
        new("--seconds", "S", OptionScope.Any,
            "exit S game seconds after the launch (after the level start without --drag); without it the run lasts until the window is closed",
            $"run S game seconds after the launch (after the level start without --drag), default {GameHost.DefaultSeconds}",
            (o, v) => o with { Seconds = Number("--seconds", v, 0, MaxSeconds) }),
        new("--frames", "N", OptionScope.WindowOnly,
            $"exit after N frames drawn (1 to {MaxFrames})",
            null,
            (o, v) => o with { Frames = WholeNumber("--frames", v, 1, MaxFrames) }),
        new("--screenshot", "FILE.png", OptionScope.WindowOnly,
            "save the last frame drawn as a PNG file when the run ends (the path is checked before the window opens)",
            null,
            (o, v) => o with { Screenshot = v }),
        new("--size", "WxH", OptionScope.WindowOnly,
            $"open the window W pixels wide and H high ({WindowSize.MinWidth}x{WindowSize.MinHeight} to {WindowSize.MaxWidth}x{WindowSize.MaxHeight}, " +
            $"default {WindowSize.Default}); the window can be resized and made full-screen (F11) either way",
            null,
            (o, v) => o with { Size = WindowSize.Parse(v) }),
        RunOption.Switch("--uncapped", OptionScope.WindowOnly,
            "lift the 60 fps cap, to measure the frame rate (the summary's fps over the whole run, flightFps from a --drag's launch on)",
            null,
            o => o with { Uncapped = true }),
        new("--data-dir", "DIR", OptionScope.Any,
            "the persistent data directory (preferences, configuration patches, game.log); default $GAME_DATA_DIR, " +
            "else OfficeLauncher in the user's local application data folder",
            (o, v) => o with { DataDir = v }),
        RunOption.Switch("--verbose", OptionScope.Any,
            "write the log's information lines to the error stream too; without it the error stream gets only warnings and errors, " +
            "an exception as one line, and game.log in the data directory gets everything",
            o => o with { Verbose = true }),
        RunOption.Switch("--list-levels", OptionScope.Any,
            "print the build list as one JSON array of scene names and exit",
            o => o with { ListLevels = true }),
        RunOption.Switch("--check-levels", OptionScope.HeadlessOnly,
            null,
            "play every level of the build list twice, with its recorded winning drag and with no pull (as --drag solution and " +
            "--drag 0,0 would, each run from a fresh engine, framework, services and data directory), print each run's summary line " +
            "and then one line of totals; exit code 1 when a level does not win with its drag or fail without a pull",
            o => o with { CheckLevels = true }),
        new("--map", "N", OptionScope.HeadlessOnly,
            null,
            "make the outcome map of level N: play it from a grid of drags over the band's reachable area (each as --level N --drag X,Z " +
            "in a fresh process would, on every processor), write a PNG of how each drag ended (--map-out) and print one JSON line " +
            "(share of wins, coins, the recorded drag's margin); a progress bar goes to the error stream",
            (o, v) => o with { Map = WholeNumber("--map", v, 0, int.MaxValue) }),
        new("--map-grid", "K", OptionScope.HeadlessOnly,
            null,
            $"with --map: K drags along each side of the grid (default {Maps.OutcomeMap.DefaultGrid}, {Maps.OutcomeMap.MinGrid} to {Maps.OutcomeMap.MaxGrid})",
            (o, v) => o with { MapGrid = WholeNumber("--map-grid", v, Maps.OutcomeMap.MinGrid, Maps.OutcomeMap.MaxGrid) }),
        new("--map-out", "FILE.png", OptionScope.HeadlessOnly,
            null,
            "with --map: where the picture goes (default map-SCENE.png in the working directory)",
            (o, v) => o with { MapOut = v }),
        new("--record", "FILE", OptionScope.Any,
            "write what the run takes as input (pointer and keys per frame, frame times, the command line, the level files' digests, " +
            "the build) to FILE when it ends; the run plays from fresh state, in a data directory of its own, so that --replay can play it again",
            (o, v) => o with { Record = v }),
        new("--replay", "FILE", OptionScope.Any,
            "play a recorded run again, with its own options and input (the mouse is ignored), to the same summary; " +
            "a recording made by another build or with other level files is refused (exit code 2), and one that ends differently exits with code 1",
            "play a recorded run again, with its own options and input, to the same summary; a recording made by another build or with " +
            "other level files is refused (exit code 2), and one that ends differently exits with code 1",
            (o, v) => o with { Replay = v }),
        new("--levels", "DIR", OptionScope.Any,
            "play the build list and level files in DIR instead of the ones shipped beside the executable (a level maker's working copy, such as gameplay/Levels)",
            (o, v) => o with { Levels = v }),
        RunOption.Switch("--watch", OptionScope.WindowOnly,
            "reload the level within a second of a save of its file or of a file it includes; an edit that breaks the level keeps " +
            "the last good one playing and shows the error (file, place in the file, problem) on screen until the next good save",
            null,
            o => o with { Watch = true }),
        RunOption.Switch("--help", OptionScope.Any, "print this text and exit", o => o with { Help = true }),
    ];

    /// <exception cref="UsageException">--level names no scene of <paramref name="levelNames"/>.</exception>
    public void CheckLevelIn(IReadOnlyList<string> levelNames)
    {
        if ((Map ?? Level) >= levelNames.Count)
            throw new UsageException(
                $"{(Map is null ? "--level" : "--map")} {Map ?? Level} is not in the build list: it has {levelNames.Count} scenes, 0 to {levelNames.Count - 1} ({string.Join(", ", levelNames)})");
    }

    internal static void CheckCombinations(RunOptions options, List<RunOption> given)
    {
        foreach (var option in given)
        {
            if (options.Headless && option.Scope == OptionScope.WindowOnly)
                throw new UsageException($"{option.Name} works only in the window: leave out {option.Name} or --headless");
            if (!options.Headless && option.Scope == OptionScope.HeadlessOnly)
                throw new UsageException($"{option.Name} works only with --headless");
        }
        if (options.ListLevels && given.FirstOrDefault(o => o.Name is not ("--list-levels" or "--headless" or "--levels")) is { } other)
            throw new UsageException($"--list-levels prints the build list and exits, so {other.Name} does nothing with it: leave one out");
        if (options.CheckLevels && given.FirstOrDefault(o => o.Name is "--level" or "--drag" or "--data-dir" or "--map") is { } fixedByCheck)
            throw new UsageException(
                $"--check-levels plays every level with both drags, each in a fresh data directory, so {fixedByCheck.Name} does nothing with it: leave one out");
        if (options.Map is null && given.FirstOrDefault(o => o.Name is "--map-grid" or "--map-out") is { } mapOnly)
            throw new UsageException($"{mapOnly.Name} shapes the picture of --map: give --map N with it, or leave it out");
        if (options.Map is not null && given.FirstOrDefault(o => o.Name is "--level" or "--drag" or "--data-dir") is { } fixedByMap)
            throw new UsageException(
                $"--map plays its level from every drag of its grid, each in a fresh data directory, so {fixedByMap.Name} does nothing with it: leave one out");
        if (options.Record is not null && given.FirstOrDefault(o => o.Name is "--data-dir" or "--check-levels" or "--map" or "--replay") is { } notRecorded)
            throw new UsageException(notRecorded.Name == "--data-dir"
                ? "--record plays from fresh state (a data directory of its own) so that its replay starts from the same: leave out --data-dir"
                : $"--record records one run, so {notRecorded.Name} does nothing with it: leave one out");
        if (options.Replay is not null && given.FirstOrDefault(o => o.Name is not ("--replay" or "--headless" or "--screenshot" or "--uncapped")) is { } replayed)
            throw new UsageException($"--replay plays the recorded run's own options, so {replayed.Name} does nothing with it: leave it out");
        if (options.MapOut is { } picture && !string.Equals(Path.GetExtension(picture), ".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--map-out writes a PNG file: give a name ending in .png, got '{picture}'");
    }

    private static int WholeNumber(string option, string text, int min, int max) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw new UsageException(max == int.MaxValue
                ? $"{option} expects a whole number of {min} or more, got '{text}'"
                : $"{option} expects a whole number from {min} to {max}, got '{text}'");

    private static double Number(string option, string text, double min, double max) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw new UsageException($"{option} expects a number of game seconds from {min} to {max}, got '{text}'");
}

/// <summary>One aiming drag: to a world point (X, Z) of the touch plane, or the level's recorded solution.</summary>
public sealed record DragRequest(bool UseSolution, float X, float Z)
{
    public static DragRequest Parse(string text)
    {
        if (text == "solution")
            return new DragRequest(true, 0, 0);
        var parts = text.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var z)
            && Math.Abs(x) <= RunOptions.MaxDragDistance && Math.Abs(z) <= RunOptions.MaxDragDistance)
            return new DragRequest(false, x, z);
        throw new UsageException(
            $"--drag expects X,Z (two numbers from -{RunOptions.MaxDragDistance} to {RunOptions.MaxDragDistance}, such as 0,-3.5) or 'solution', got '{text}'");
    }
}
