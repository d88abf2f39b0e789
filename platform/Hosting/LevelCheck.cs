using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Platform.Scenes;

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
    public const int MaxLanes = 6;

    // A lane's thread is a main thread of the engines it runs, so it gets the stack of one.
    private const int LaneStackBytes = 8 * 1024 * 1024;

    private readonly Func<IGameSession> createSession;
    private readonly RunOptions options;
    private readonly TextWriter output;
    private readonly int lanes;

    /// <param name="createSession">Makes a session with state of its own; called once per run, on the thread that runs it.</param>
    /// <param name="options">The command line; its layers' options and --seconds apply to every run.</param>
    /// <param name="lanes">
    /// How many runs play at once, each on a thread of its own; null for <see cref="RunOptions.CheckLanes"/>,
    /// else one per two processors, up to <see cref="MaxLanes"/>.
    /// </param>
    public LevelCheck(Func<IGameSession> createSession, RunOptions options, TextWriter output, int? lanes = null)
    {
        this.createSession = createSession;
        this.options = options;
        this.output = output;
        this.lanes = lanes ?? options.CheckLanes ?? Math.Clamp(Environment.ProcessorCount / 2, 1, MaxLanes);
    }

    /// <summary>
    /// Plays every level twice, printing one summary line per run in build-list order and then a
    /// line of totals; true when every run ended as it must.
    /// </summary>
    /// <remarks>
    /// Runs share nothing the check knows of: each has its own session (and whatever that starts),
    /// engine and data directory, and engines keep their state per thread, so runs on separate
    /// lanes give the lines they would give one after another. A problem of the command line (a
    /// bad device profile, say) ends the check as it would end a run; a bad level fails its run.
    /// </remarks>
    public bool Run(int levelCount)
    {
        var wall = Stopwatch.StartNew();
        var runs = Enumerable.Range(0, levelCount).SelectMany(level => Plays.Select(play => (Level: level, Play: play))).ToArray();
        var schedule = new Schedule(runs.Length);
        var threads = new Thread[Math.Min(lanes, runs.Length)];
        for (var lane = 0; lane < threads.Length; lane++)
        {
            threads[lane] = new Thread(PlayLane, LaneStackBytes) { Name = $"Level check {lane + 1}", IsBackground = true };
            threads[lane].Start();
        }

        var failures = new List<string>();
        for (var i = 0; i < runs.Length; i++)
        {
            var result = schedule.Await(i);
            if (result.Unexpected is { } unexpected)
            {
                // The other lanes stop after their current run; the command line reports this one.
                schedule.Stop();
                foreach (var thread in threads)
                    thread.Join();
                unexpected.Throw();
            }
            output.WriteLine(result.Line);
            output.Flush();
            if (result.Failure is { } failure)
                failures.Add($"level {runs[i].Level} {runs[i].Play.Name}: {failure}");
        }
        foreach (var thread in threads)
            thread.Join();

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

        void PlayLane()
        {
            while (schedule.TryTake(out var i))
                schedule.Put(i, PlayOrCatch(runs[i].Level, runs[i].Play.Drag, runs[i].Play.Outcome));
        }
    }

    private Result PlayOrCatch(int level, DragRequest drag, string expected)
    {
        try
        {
            return Play(level, drag, expected);
        }
        catch (Exception e)
        {
            return new Result("", null, ExceptionDispatchInfo.Capture(e));
        }
    }

    /// <summary>A run's line to print, why it failed (null when it passed), or what it threw unexpectedly.</summary>
    private sealed record Result(string Line, string? Failure, ExceptionDispatchInfo? Unexpected = null);

    /// <summary>One run: its summary line (or its error as a line of JSON) and why it failed, or null.</summary>
    private Result Play(int level, DragRequest drag, string expected)
    {
        var dataDir = Directory.CreateTempSubdirectory("level-check-").FullName;
        var session = createSession();
        try
        {
            RunSummary summary;
            string? problem;
            // The run's own log goes to its data directory only: the check prints summaries alone.
            using (var host = new HeadlessHost(options with { Level = level, Drag = drag, DataDir = dataDir }, TextWriter.Null))
            {
                try
                {
                    summary = host.Run(session);
                }
                catch (LevelFormatException e)
                {
                    return new Result(new RunSummary { ["level"] = level, ["error"] = e.Message }.ToJson(), e.Message);
                }
                problem = host.Problem;
            }
            var outcome = summary["outcome"] as string;
            return new Result(summary.ToJson(), problem ?? (outcome == expected ? null : $"outcome {outcome}, expected {expected}"));
        }
        finally
        {
            (session as IDisposable)?.Dispose();
            TryDelete(dataDir);
        }
    }

    /// <summary>Hands runs to the lanes in order and their results to the printer as each one's turn comes.</summary>
    private sealed class Schedule(int count)
    {
        private readonly Result?[] results = new Result?[count];
        private int next = -1;

        public bool TryTake(out int index)
        {
            index = Interlocked.Increment(ref next);
            return index < count;
        }

        public void Stop() => Interlocked.Exchange(ref next, count);

        public void Put(int index, Result result)
        {
            lock (results)
            {
                results[index] = result;
                Monitor.PulseAll(results);
            }
        }

        public Result Await(int index)
        {
            lock (results)
            {
                while (results[index] is null)
                    Monitor.Wait(results);
                return results[index]!;
            }
        }
    }

    private static void TryDelete(string directory)
    {
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms nothing; the check's result stands.
        }
    }
}
