using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Hosting;

namespace Game.Tests.CommandLine;

/// <summary>--check-levels: every level with its recorded drag and with no pull, in one process, as separate processes would play them.</summary>
public sealed class LevelCheckTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("level-check-tests-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>A build list of the first shipped level as it ships, with a recorded drag that does not pull, and with none.</summary>
    private string LevelsWithTwoBadRecordings()
    {
        var levels = Directory.CreateDirectory(Path.Combine(root, "Levels")).FullName;
        File.Copy(Path.Combine(LevelCatalog.DefaultDirectory, "Common.json"), Path.Combine(levels, "Common.json"));
        var shipped = File.ReadAllText(Path.Combine(LevelCatalog.DefaultDirectory, "Level01.json"));
        File.WriteAllText(Path.Combine(levels, "Level01.json"), shipped);
        File.WriteAllText(Path.Combine(levels, "NoPull.json"), WithSolution(shipped, new JsonArray(0, 0)));
        File.WriteAllText(Path.Combine(levels, "Unrecorded.json"), WithSolution(shipped, null));
        File.WriteAllText(Path.Combine(levels, LevelCatalog.BuildListFile), """["Level01", "NoPull", "Unrecorded"]""");
        return levels;
    }

    private static string WithSolution(string level, JsonNode? solution)
    {
        var node = JsonNode.Parse(level, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var properties = node["properties"]!.AsObject();
        properties.Remove(GameSession.SolutionDragProperty);
        if (solution is not null)
            properties[GameSession.SolutionDragProperty] = solution;
        return node.ToJsonString();
    }

    [Fact]
    public void ALevelThatDoesNotPlayAsRecorded_FailsTheCheck_AndTheTotalsNameIt()
    {
        var run = ProgramRun.Of(["--headless", "--check-levels"], LevelsWithTwoBadRecordings());

        Assert.True(run.ExitCode == Platform.Hosting.CommandLine.CheckFailed, run.ToString());
        var lines = run.Output.TrimEnd().Split('\n').Select(l => JsonNode.Parse(l)!.AsObject()).ToArray();
        Assert.Equal(7, lines.Length);
        Assert.Equal(["win", "fail", "fail", "fail", null, "fail"], lines[..6].Select(l => (string?)l["outcome"]));
        Assert.Contains("Unrecorded.json: properties.solutionDrag: the level records no winning drag", (string?)lines[4]["error"]);
        var totals = lines[6];
        Assert.Equal((6, 4, 2), ((int)totals["runs"]!, (int)totals["passed"]!, (int)totals["failed"]!));
        var failures = totals["failures"]!.AsArray().Select(f => (string)f!).ToArray();
        Assert.Equal("level 1 solution: outcome fail, expected win", failures[0]);
        Assert.StartsWith("level 2 solution: ", failures[1]);
        Assert.Contains("records no winning drag", failures[1]);
    }

    [Fact]
    public async Task EveryRunsSummaryLine_IsTheOneASeparateProcessPrints()
    {
        var levels = LevelCatalog.Read(LevelCatalog.DefaultDirectory).Names.Count;
        var check = await GameAsync("--headless", "--check-levels");
        var drags = new[] { "solution", "0,0" };
        var separate = new string[levels * drags.Length];
        await Parallel.ForAsync(0, separate.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, async (i, _) =>
        {
            var dataDir = Path.Combine(root, $"run-{i}");
            var run = await GameAsync("--headless", "--level", (i / drags.Length).ToString(), "--drag", drags[i % drags.Length], "--data-dir", dataDir);
            separate[i] = run.Output.TrimEnd().Split('\n')[^1];
        });

        Assert.True(check.Code == 0, check.Errors + check.Output);
        var lines = check.Output.TrimEnd().Split('\n');
        Assert.Equal(separate.Length + 1, lines.Length);
        var differing = Enumerable.Range(0, separate.Length)
            .Where(i => GameProcess.WithoutTimings(lines[i]) != GameProcess.WithoutTimings(separate[i]))
            .Select(i => $"level {i / drags.Length} --drag {drags[i % drags.Length]}:\n  check:    {lines[i]}\n  separate: {separate[i]}");
        Assert.True(!differing.Any(), string.Join('\n', differing));
        Assert.Equal(0, (int)JsonNode.Parse(lines[^1])!["failed"]!);
    }

    // Whatever data directory the tests' own environment names, the runs do not see it.
    private static Task<(int Code, string Output, string Errors)> GameAsync(params string[] args) =>
        GameProcess.RunAsync(args, new Dictionary<string, string?> { [Platform.Storage.AppPaths.DataDirVariable] = null });
}
