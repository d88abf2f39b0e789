using System.Diagnostics;
using Platform.Hosting.Batches;

namespace Platform.Hosting;

/// <summary>
/// The check for CI and level designers behind --check-levels: every level of the build list is
/// played with its recorded winning drag, which must win, and with no pull, which must fail. Each
/// run gets a new session, a new headless host (so a new engine) and a fresh data directory, so a
/// run's summary line is the one a separate process with the same --level and --drag prints.
/// Several runs play at once, on lanes of their own; the lines come out in build-list order.
/// </summary>
public sealed class LevelCheck
{
    /// <summary>The two plays of every level and the outcome each must have.</summary>
    public static IReadOnlyList<(string Name, DragRequest Drag, string Outcome)> Plays { get; } =
    [
        ("solution", new DragRequest(true, 0, 0), "win"),
        ("no pull", new DragRequest(false, 0, 0), "fail"),
    ];

    /// <summary>The most runs that play at once by default.</summary>
    public const int MaxLanes = 8;

    private readonly Func<IGameSession> createSession;
    private readonly RunOptions options;
    private readonly TextWriter output;
    private readonly int lanes;

    /// <param name="createSession">Makes a session with state of its own; called once per run, on the thread that runs it.</param>
    /// <param name="options">The command line; its layers' options and --seconds apply to every run.</param>
    /// <param name="lanes">
    /// How many runs play at once, each on a thread of its own; null for <see cref="RunOptions.CheckLanes"/>,
    /// else two per three processors, up to <see cref="MaxLanes"/>.
    /// </param>
    public LevelCheck(Func<IGameSession> createSession, RunOptions options, TextWriter output, int? lanes = null)
    {
        this.createSession = createSession;
        this.options = options;
        this.output = output;
        this.lanes = lanes ?? options.CheckLanes ?? Math.Clamp(Environment.ProcessorCount * 2 / 3, 1, MaxLanes);
    }

    /// <summary>
    /// Plays every level twice, printing one summary line per run in build-list order and then a
    /// line of totals; true when every run ended as it must.
    /// </summary>
    /// <remarks>
    /// Runs share nothing the check knows of: each has its own session (and whatever that starts),
    /// engine and data directory, and each run's host enters its engine's run on the lane, so runs
    /// on separate lanes give the lines they would give one after another. A problem of the command line (a
    /// bad device profile, say) ends the check as it would end a run; a bad level fails its run.
    /// </remarks>
    public bool Run(int levelCount)
    {
        var wall = Stopwatch.StartNew();
        var runs = Enumerable.Range(0, levelCount).SelectMany(level => Plays.Select(play => (Level: level, Play: play))).ToArray();
        var failures = new List<string>();
        RunLanes.Play(runs.Length, lanes, "Level check",
            i => Play(runs[i].Level, runs[i].Play.Drag),
            (i, result) =>
            {
                output.WriteLine(result.Summary.ToJson());
                output.Flush();
                var expected = runs[i].Play.Outcome;
                if ((result.Problem ?? (result.Outcome == expected ? null : $"outcome {result.Outcome}, expected {expected}")) is { } failure)
                    failures.Add($"level {runs[i].Level} {runs[i].Play.Name}: {failure}");
            });

        var totals = new RunSummary
        {
            ["check"] = "levels",
            ["runs"] = runs.Length,
            ["passed"] = runs.Length - failures.Count,
            ["failed"] = failures.Count,
            ["failures"] = failures.ToArray(),
            ["wallSeconds"] = Math.Round(wall.Elapsed.TotalSeconds, 3),
        };
        output.WriteLine(totals.ToJson());
        output.Flush();
        return failures.Count == 0;
    }

    /// <summary>One play of a level as the check plays it: from fresh state, as a separate process would.</summary>
    public FreshRun.Result Play(int level, DragRequest drag) => FreshRun.Play(createSession, options with { Level = level, Drag = drag });
}
