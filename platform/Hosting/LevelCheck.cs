using System.Diagnostics;
using Platform.Scenes;

namespace Platform.Hosting;

/// <summary>
/// The check for CI and level designers behind --check-levels: every level of the build list is
/// played with its recorded winning drag, which must win, and with no pull, which must fail. Each
/// run gets a new session, a new headless host (so a new engine) and a fresh data directory, so a
/// run's summary line is the one a separate process with the same --level and --drag prints.
/// </summary>
public sealed class LevelCheck
{
    /// <summary>The two plays of every level and the outcome each must have.</summary>
    public static IReadOnlyList<(string Name, DragRequest Drag, string Outcome)> Plays { get; } =
    [
        ("solution", new DragRequest(true, 0, 0), "win"),
        ("no pull", new DragRequest(false, 0, 0), "fail"),
    ];

    private readonly Func<IGameSession> createSession;
    private readonly RunOptions options;
    private readonly TextWriter output;

    /// <param name="createSession">Makes a session with state of its own; called once per run.</param>
    /// <param name="options">The command line; its services options and --seconds apply to every run.</param>
    public LevelCheck(Func<IGameSession> createSession, RunOptions options, TextWriter output)
    {
        this.createSession = createSession;
        this.options = options;
        this.output = output;
    }

    /// <summary>Plays every level twice, printing one summary line per run and a line of totals; true when every run ended as it must.</summary>
    public bool Run(int levelCount)
    {
        var wall = Stopwatch.StartNew();
        var failures = new List<string>();
        var runs = 0;
        for (var level = 0; level < levelCount; level++)
            foreach (var (name, drag, outcome) in Plays)
            {
                runs++;
                if (Play(level, drag, outcome) is { } failure)
                    failures.Add($"level {level} {name}: {failure}");
            }
        var totals = new RunSummary
        {
            ["check"] = "levels",
            ["runs"] = runs,
            ["passed"] = runs - failures.Count,
            ["failed"] = failures.Count,
            ["failures"] = failures.ToArray(),
            ["wallSeconds"] = Math.Round(wall.Elapsed.TotalSeconds, 3),
        };
        output.WriteLine(totals.ToJson());
        output.Flush();
        return failures.Count == 0;
    }

    /// <summary>One run; prints its summary line (or its error as a line of JSON) and returns why it failed, or null.</summary>
    private string? Play(int level, DragRequest drag, string expected)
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
                catch (Exception e) when (e is UsageException or LevelFormatException)
                {
                    PrintError(level, e.Message);
                    return e.Message;
                }
                problem = host.Problem;
            }
            output.WriteLine(summary.ToJson());
            var outcome = summary["outcome"] as string;
            return problem ?? (outcome == expected ? null : $"outcome \"{outcome}\", expected \"{expected}\"");
        }
        finally
        {
            (session as IDisposable)?.Dispose();
            TryDelete(dataDir);
        }
    }

    private void PrintError(int level, string message) =>
        output.WriteLine(new RunSummary { ["level"] = level, ["error"] = message }.ToJson());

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
