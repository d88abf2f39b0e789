using System.Text.Json.Nodes;
using Game.Hosting;
using StbImageSharp;

namespace Game.Tests.CommandLine;

/// <summary>The level makers' tools on the command line: the outcome map, and recording and replaying a run.</summary>
public sealed class LevelToolsTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("level-tools-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static JsonObject Line(ProgramRun run) => JsonNode.Parse(run.LastLine)!.AsObject();

    private static string WithoutTimings(JsonObject line)
    {
        var copy = line.DeepClone().AsObject();
        copy.Remove("wallSeconds");
        copy.Remove("cost");
        return copy.ToJsonString();
    }

    [Fact]
    public void TheMap_PlaysEveryDragAsASeparateRunWould_AndDrawsThem()
    {
        var png = Path.Combine(root, "map.png");
        var run = ProgramRun.Of(["--headless", "--map", "1", "--map-grid", "2", "--map-out", png]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var line = Line(run);
        Assert.Equal((4, "Level01"), ((int)line["cells"]!, (string)line["scene"]!));
        // A grid of two a side is the four corners of the band's reach; each ends as the same drag played alone.
        var alone = new[] { "-3.5,0", "3.5,0", "-3.5,-3.5", "3.5,-3.5" }
            .Select((drag, i) => JsonNode.Parse(ProgramRun.Of(["--headless", "--level", "1", "--drag", drag, "--data-dir", Path.Combine(root, $"alone-{i}")]).LastLine)!)
            .Select(s => (string)s["outcome"]! == "fail" ? (string)s["failure"]! : (string)s["outcome"]!)
            .ToArray();
        foreach (var (kind, name) in new[] { ("win", "win"), ("rest", "rest"), ("outOfWorld", "outOfWorld"), ("none", "none") })
            Assert.True(alone.Count(a => a == name) == (int)line[kind]!, $"{kind}: map {line[kind]}, alone {string.Join(", ", alone)}");
        // The recorded drag is a full straight pull, which wins.
        Assert.Equal("win", (string)line["solution"]!["outcome"]!);

        var picture = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.True(picture.Width > 600 && picture.Height > 300, $"{picture.Width} x {picture.Height}");
        Assert.Equal(WithoutTimings(line), WithoutTimings(Line(ProgramRun.Of(["--headless", "--map", "1", "--map-grid", "2", "--map-out", png]))));
    }

    [Theory]
    [InlineData(new[] { "--headless", "--map-grid", "5" }, "--map-grid shapes the picture of --map")]
    [InlineData(new[] { "--headless", "--map", "1", "--drag", "0,0" }, "--map plays its level from every drag of its grid")]
    [InlineData(new[] { "--headless", "--map", "1", "--map-out", "map.gif" }, "--map-out writes a PNG file")]
    [InlineData(new[] { "--headless", "--map", "99" }, "--map 99 is not in the build list")]
    [InlineData(new[] { "--headless", "--record", "r.json", "--data-dir", "d" }, "--record plays from fresh state")]
    [InlineData(new[] { "--headless", "--replay", "r.json", "--level", "2" }, "--replay plays the recorded run's own options")]
    [InlineData(new[] { "--headless", "--replay", "no-such-recording.json" }, "--replay 'no-such-recording.json' cannot be read")]
    [InlineData(new[] { "--headless", "--replay", "Levels/BuildList.json" }, "is not a recording of this game")]
    public void ALevelToolMisused_SaysHow(string[] args, string expected)
    {
        var run = ProgramRun.Of(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Errors);
    }

    /// <summary>A copy of the shipped levels to edit.</summary>
    private string Levels()
    {
        var levels = Directory.CreateDirectory(Path.Combine(root, "Levels")).FullName;
        foreach (var file in Directory.EnumerateFiles(LevelCatalog.DefaultDirectory))
            File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        return levels;
    }

    [Fact]
    public void ARecordedRun_ReplaysToTheSameSummary_AndIsRefusedOnceALevelFileChanges()
    {
        var levels = Levels();
        var recording = Path.Combine(root, "run.json");
        var recorded = ProgramRun.Of(["--headless", "--level", "2", "--drag", "0.2,-3.3", "--record", recording], levels);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());

        var replayed = ProgramRun.Of(["--headless", "--replay", recording], levels);

        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Equal(WithoutTimings(Line(recorded)), WithoutTimings(Line(replayed)));

        File.AppendAllText(Path.Combine(levels, "Common.json"), "\n");
        var refused = ProgramRun.Of(["--headless", "--replay", recording], levels);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("was recorded with another version of the level file Common.json", refused.Errors);
    }

    [Fact]
    public void AReplayThatEndsOtherwiseThanItsRecording_ExitsWithOne()
    {
        var recording = Path.Combine(root, "run.json");
        Assert.Equal(0, ProgramRun.Of(["--headless", "--level", "1", "--drag", "solution", "--record", recording]).ExitCode);
        // The recorded summary says the run earned more than it did.
        var file = JsonNode.Parse(File.ReadAllText(recording))!;
        file["summary"]!["coins"] = (int)file["summary"]!["coins"]! + 1;
        File.WriteAllText(recording, file.ToJsonString());

        var replayed = ProgramRun.Of(["--headless", "--replay", recording]);

        Assert.Equal(1, replayed.ExitCode);
        Assert.Contains("the replay ended differently from its recording: coins", replayed.Errors);
    }
}
