using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Hosting;
using static Platform.Hosting.CommandLine;

namespace Game.Tests.CommandLine;

/// <summary>The ways a user can misuse the game's command line or feed it bad data, run as Main runs them.</summary>
public sealed class MisuseTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("misuse-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>A levels folder whose build list holds one level "Bad" with <paramref name="level"/> as its file.</summary>
    private string Levels(string level, string? common = null)
    {
        var levels = Directory.CreateDirectory(Path.Combine(root, "Levels")).FullName;
        File.WriteAllText(Path.Combine(levels, LevelCatalog.BuildListFile), """["Bad"]""");
        File.WriteAllText(Path.Combine(levels, "Bad.json"), level);
        File.WriteAllText(Path.Combine(levels, "Common.json"),
            common ?? File.ReadAllText(Path.Combine(LevelCatalog.DefaultDirectory, "Common.json")));
        return levels;
    }

    /// <summary>The first shipped level with its recorded drag replaced (or removed, for null).</summary>
    private static string FirstLevelWithSolution(JsonNode? solution)
    {
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelCatalog.DefaultDirectory, "Level01.json")),
            documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var properties = level["properties"]!.AsObject();
        properties.Remove(GameSession.SolutionDragProperty);
        if (solution is not null)
            properties[GameSession.SolutionDragProperty] = solution;
        return level.ToJsonString();
    }

    private const string Floor = """{ "objects": [ { "name": "Floor" } ] }""";

    public static TheoryData<string, string, string, string?> LevelCases() => new()
    {
        // case, level file, expected error text, Common.json (null: the shipped one)
        { "wrong JSON type", """{ "objects": [ { "name": "Box", "active": "yes" } ] }""", "Bad.json: objects[0].active: expected true or false, found \"yes\"", null },
        { "number too large for a float", """{ "objects": [ { "name": "Can", "components": [ { "type": "ExplodingProp", "explosionForce": 1e39 } ] } ] }""",
            "Bad.json: objects[0] 'Can' ExplodingProp.explosionForce: 1e39 is out of range", null },
        { "NaN spelled as text", """{ "objects": [ { "name": "Box", "position": [0, "NaN", 0] } ] }""", "Bad.json: objects[0]: \"position\" must be an array of three numbers", null },
        { "a million grid cells", """{ "objects": [ { "name": "Box", "grid": { "count": [1000, 1000, 1] } } ] }""",
            "Bad.json: objects[0]: a grid of 1000000 cells is more than the 1000", null },
        { "template not an object", """{ "templates": { "Box": [1, 2] }, "objects": [] }""", "Bad.json: templates.Box: a template must be an object", null },
        { "included file not an object", """{ "include": ["Common.json"], "objects": [] }""", "Common.json: an included file must be an object", "[1, 2]" },
        { "included template not an object", """{ "include": ["Common.json"], "objects": [] }""", "Common.json: templates.Crate: a template must be an object",
            """{ "templates": { "Crate": 5 } }""" },
        { "not JSON", """{ "objects": [ """, "Bad.json: not valid JSON", null },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void ABadLevelFile_EndsInOneLine_NamingTheFileAndThePlace(string name, string level, string expected, string? common)
    {
        var run = ProgramRun.Of(["--headless", "--seconds", "1", "--data-dir", Path.Combine(root, "data")], Levels(level, common));

        AssertMisuse(run, expected, name);
    }

    public static TheoryData<string, string?, string> SolutionCases() => new()
    {
        { "missing", null, "Bad.json: properties.solutionDrag: the level records no winning drag" },
        { "one number", "[1]", "Bad.json: properties.solutionDrag: expected an array of 2 numbers, found an array of 1" },
        { "text", "[\"left\", -3]", "Bad.json: properties.solutionDrag[0]: expected a number, found \"left\"" },
        { "too far", "[5000, -3]", "Bad.json: properties.solutionDrag: a drag lies within 1000 m" },
    };

    [Theory]
    [MemberData(nameof(SolutionCases))]
    public void DragSolution_OnALevelWithoutAValidRecordedDrag_NamesTheFileAndThePath(string name, string? solution, string expected)
    {
        var levels = Levels(FirstLevelWithSolution(solution is null ? null : JsonNode.Parse(solution)));

        var run = ProgramRun.Of(["--headless", "--drag", "solution", "--data-dir", Path.Combine(root, "data")], levels);

        AssertMisuse(run, expected, name);
    }

    [Fact]
    public void OptionAndPathMisuse_EndsInOneLine_BeforeAnythingRuns()
    {
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "kept");
        (string[] Args, string Expected)[] cases =
        [
            (["--bogus"], "unknown option '--bogus'"),
            (["--headless", "--frames", "10"], "--frames works only in the window"),
            (["--headless", "--level", "1", "--level", "2"], "--level is given twice"),
            (["--headless", "--seconds", "1e9"], "--seconds expects a number of game seconds from 0 to 3600"),
            (["--headless", "--level", "99"], "--level 99 is not in the build list: it has"),
            (["--headless", "--data-dir", file], $"--data-dir '{file}' is a file, not a directory"),
            (["--headless", "--data-dir", Path.Combine(file, "below")], $"cannot be created: '{file}' is a file"),
            (["--headless", "--purchase", "gems"], "--purchase expects consumable, nonconsumable or subscription, got 'gems'"),
        ];
        foreach (var (args, expected) in cases)
            AssertMisuse(ProgramRun.Of(args), expected, string.Join(' ', args));
        Assert.Equal("kept", File.ReadAllText(file));
    }

    [Fact]
    public void ARunWhoseAimingNeverStarts_EndsAfterABoundedTime_WithOutcomeNone()
    {
        var run = ProgramRun.Of(["--headless", "--drag", "0,-3", "--data-dir", Path.Combine(root, "data")], Levels(Floor));

        AssertMisuse(run, "aiming did not start within 60 game seconds, so the --drag was not played", "no launcher");
        var summary = JsonDocument.Parse(run.LastLine).RootElement;
        Assert.Equal("none", summary.GetProperty("outcome").GetString());
        Assert.Equal(60, summary.GetProperty("gameSeconds").GetDouble(), 1);
    }

    [Fact]
    public void HelpAndListLevels_PrintAndExitWithZero()
    {
        var help = ProgramRun.Of(["--help"]);
        Assert.Equal((Done, ""), (help.ExitCode, help.Errors));
        Assert.StartsWith("Usage: ", help.Output);
        Assert.Contains("title screen", help.Output);

        var list = ProgramRun.Of(["--list-levels"]);
        Assert.Equal(Done, list.ExitCode);
        Assert.Equal(LevelCatalog.Read(LevelCatalog.DefaultDirectory).Names, JsonSerializer.Deserialize<string[]>(list.LastLine));
    }

    [Fact]
    public void ADamagedPreferencesFile_IsMovedAside_AndEveryStartGoesOn()
    {
        var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        var preferences = Path.Combine(data, Platform.Storage.PreferenceStore.FileName);
        File.WriteAllText(preferences, "this is not a database, and it is long enough to have a header");
        string[] args = ["--headless", "--seconds", "0.5", "--data-dir", data];

        var first = ProgramRun.Of(args);
        var log = File.ReadAllText(Path.Combine(data, Platform.Hosting.GameHost.LogFileName));
        var second = ProgramRun.Of(args);

        // The warning is the first start's one line on the error stream; the second start has nothing to say.
        Assert.Equal((Done, Done, ""), (first.ExitCode, second.ExitCode, second.Errors));
        Assert.StartsWith($"[warning] The preferences file '{preferences}' is damaged", Assert.Single(first.Errors.TrimEnd().Split('\n')));
        Assert.Contains($"[warning] The preferences file '{preferences}' is damaged", log);
        Assert.StartsWith("this is not a database", File.ReadAllText(preferences + Platform.Storage.PreferenceStore.CorruptSuffix));
        Assert.False(File.Exists(preferences + Platform.Storage.PreferenceStore.CorruptSuffix + "-2"));
    }

    private static void AssertMisuse(ProgramRun run, string expected, string name)
    {
        Assert.True(run.ExitCode == Misuse, $"{name}: {run}");
        var line = Assert.Single(run.Errors.TrimEnd().Split('\n'));
        Assert.StartsWith("error: ", line);
        Assert.True(line.Contains(expected), $"{name}: expected '{expected}' in: {line}");
    }
}
