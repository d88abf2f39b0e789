using System.Diagnostics;
using System.Globalization;
using Platform.Hosting.Batches;

namespace Platform.Hosting.Maps;

/// <summary>
/// The level designer's view of a level behind --map: the level played from a grid of drags over
/// the band's reachable box, each from fresh state as --level N --drag X,Z in a fresh process
/// plays it, on every processor at once. It writes a PNG of how each drag ended and prints one
/// JSON line: the share of wins, their coins, and how far the recorded drag lies from a drag
/// that does not win. A progress bar goes to the error stream while it plays.
/// </summary>
/// <remarks>
/// The map ends by playing the level's recorded drag as --check-levels plays it, so the line can
/// set the cost of a drag of the map (processor seconds of this process per drag) beside the cost
/// of that run, measured the same way in the same process.
/// </remarks>
public sealed class OutcomeMap
{
    public const int DefaultGrid = 41;
    public const int MinGrid = 2;
    public const int MaxGrid = 201;

    private readonly Func<IGameSession> createSession;
    private readonly RunOptions options;
    private readonly TextWriter output;
    private readonly TextWriter progress;
    private readonly bool progressOnOneLine;

    /// <param name="progressOnOneLine">The error stream is a terminal: the bar redraws in place instead of adding a line per tenth.</param>
    public OutcomeMap(Func<IGameSession> createSession, RunOptions options, TextWriter output, TextWriter progress, bool progressOnOneLine)
    {
        this.createSession = createSession;
        this.options = options;
        this.output = output;
        this.progress = progress;
        this.progressOnOneLine = progressOnOneLine;
    }

    /// <summary>The default picture of a level: map-SCENE.png in the working directory.</summary>
    public static string DefaultPath(string sceneName) => $"map-{sceneName}.png";

    /// <exception cref="Scenes.LevelFormatException">The level file cannot be read.</exception>
    public void Run(IGameSession probe)
    {
        var wall = Stopwatch.StartNew();
        var level = options.Map ?? throw new InvalidOperationException("No --map level was given.");
        var name = probe.LevelNames[level];
        var path = Path.GetFullPath(options.MapOut ?? DefaultPath(name));
        var grid = new MapGrid(probe.AimingOf(level), options.MapGrid ?? DefaultGrid);

        var cells = new MapCell[grid.Count];
        var problems = 0;
        var cpu = ProcessorSeconds();
        var bar = new ProgressBar(progress, $"map {name}", grid.Count, progressOnOneLine);
        RunLanes.Play(grid.Count, Environment.ProcessorCount, "Map",
            i => FreshRun.Play(createSession, CellOptions(level, grid.DragAt(i))),
            (i, run) =>
            {
                if (run.LevelError is { } error)
                    throw new Scenes.LevelFormatException(error);
                if (run.Problem is not null)
                    problems++;
                cells[i] = new MapCell(grid.DragAt(i), OutcomeOf(run.Summary), run.Summary["coins"] as int? ?? 0);
                bar.Show(i + 1);
            });
        var cellSeconds = (ProcessorSeconds() - cpu) / grid.Count;
        bar.Finish();

        // The recorded drag, played last and alone as the level check plays it: its outcome marks
        // the map, and its cost is measured on a process as warm as the drags' were.
        cpu = ProcessorSeconds();
        var check = new LevelCheck(createSession, options with { Map = null }, TextWriter.Null, lanes: 1).Play(level, LevelCheck.Plays[0].Drag);
        var checkSeconds = ProcessorSeconds() - cpu;
        if (check.LevelError is { } levelError)
            throw new Scenes.LevelFormatException(levelError);

        MapPicture.Draw(name, grid, cells, grid.Aiming.Solution).SavePng(path);
        output.WriteLine(Line(level, name, path, grid, cells, problems, check, cellSeconds, checkSeconds, wall.Elapsed.TotalSeconds).ToJson());
        output.Flush();
    }

    /// <summary>A drag of the map: the command line's options, with the level and drag set, as one of many runs that print nothing.</summary>
    private RunOptions CellOptions(int level, System.Numerics.Vector2 drag) =>
        options with { Map = null, Level = level, Drag = new DragRequest(false, drag.X, drag.Y), OneOfMany = true };

    public static CellOutcome OutcomeOf(RunSummary summary) => (summary["outcome"] as string, summary["failure"] as string) switch
    {
        ("win", _) => CellOutcome.Win,
        ("fail", "outOfWorld") => CellOutcome.OutOfWorld,
        ("fail", _) => CellOutcome.Rest,
        _ => CellOutcome.None,
    };

    private static RunSummary Line(int level, string name, string path, MapGrid grid, MapCell[] cells, int problems, FreshRun.Result check,
        double cellSeconds, double checkSeconds, double wallSeconds)
    {
        int Count(CellOutcome outcome) => cells.Count(c => c.Outcome == outcome);
        var coins = cells.Where(c => c.Outcome == CellOutcome.Win).Select(c => c.Coins).Order().ToArray();
        var solution = grid.Aiming.Solution;
        var margin = solution is { } drag && check.Outcome == "win" ? grid.Margin(drag, cells) : null;
        return new RunSummary
        {
            ["map"] = level,
            ["scene"] = name,
            ["grid"] = grid.Size,
            ["cells"] = cells.Length,
            ["area"] = new Dictionary<string, object>
            {
                ["x"] = new[] { Round(grid.Aiming.Min.X), Round(grid.Aiming.Max.X) },
                ["z"] = new[] { Round(grid.Aiming.Min.Y), Round(grid.Aiming.Max.Y) },
            },
            ["win"] = Count(CellOutcome.Win),
            ["rest"] = Count(CellOutcome.Rest),
            ["outOfWorld"] = Count(CellOutcome.OutOfWorld),
            ["none"] = Count(CellOutcome.None),
            ["problems"] = problems,
            ["winShare"] = Math.Round(coins.Length / (double)cells.Length, 4),
            ["coins"] = coins.Length == 0
                ? null
                : new Dictionary<string, object> { ["min"] = coins[0], ["median"] = coins[(coins.Length - 1) / 2], ["max"] = coins[^1] },
            ["solution"] = new Dictionary<string, object?>
            {
                ["drag"] = solution is { } s ? new[] { s.X, s.Y } : null,
                ["outcome"] = check.Outcome ?? "none",
                ["coins"] = check.Summary["coins"] as int? ?? 0,
                // How far the recorded drag lies from the nearest drag that does not win; 0 when it does not win itself.
                ["marginMetres"] = margin is { } m ? Math.Round(m.Metres, 3) : check.Outcome == "win" ? null : 0.0,
                ["marginCells"] = margin is { } c ? Math.Round(c.Cells, 2) : check.Outcome == "win" ? null : 0.0,
            },
            // The winning drag farthest from any drag that does not win: the one to record when the level's own is near an edge.
            ["safest"] = Safest(grid, cells) is { } safest
                ? new Dictionary<string, object> { ["drag"] = new[] { Round(safest.Drag.X), Round(safest.Drag.Y) }, ["marginCells"] = Math.Round(safest.Cells, 2) }
                : null,
            ["png"] = path,
            ["cost"] = new Dictionary<string, object>
            {
                ["cellProcessorSeconds"] = Math.Round(cellSeconds, 4),
                ["checkRunProcessorSeconds"] = Math.Round(checkSeconds, 4),
            },
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
        };
    }

    private static (System.Numerics.Vector2 Drag, double Cells)? Safest(MapGrid grid, MapCell[] cells)
    {
        (System.Numerics.Vector2 Drag, double Cells)? best = null;
        foreach (var cell in cells.Where(c => c.Outcome == CellOutcome.Win))
        {
            var margin = grid.Margin(cell.Drag, cells)?.Cells ?? double.MaxValue;
            if (best is null || margin > best.Value.Cells)
                best = (cell.Drag, margin);
        }
        return best;
    }

    private static double Round(float value) => Math.Round(value, 3);

    private static double ProcessorSeconds() => Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;

    /// <summary>A bar on the error stream: redrawn in place on a terminal, else a line at every tenth.</summary>
    private sealed class ProgressBar(TextWriter writer, string label, int total, bool inPlace)
    {
        private const int Width = 40;
        private int shown = -1;

        public void Show(int done)
        {
            var step = inPlace ? done * Width / total : done * 10 / total;
            if (step == shown)
                return;
            shown = step;
            var filled = done * Width / total;
            var text = string.Create(CultureInfo.InvariantCulture,
                $"{label} [{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total}");
            if (inPlace)
                writer.Write('\r' + text);
            else
                writer.WriteLine(text);
            writer.Flush();
        }

        public void Finish()
        {
            if (!inPlace)
                return;
            writer.WriteLine();
            writer.Flush();
        }
    }
}
