/*
 * Runs a level watcher against a real level file in a temporary folder, with a clock the test
 * moves by hand. Each look advances that clock by one poll interval, polls, and runs a frame, so
 * saves are noticed and scenes swapped without real waiting. The first test writes a good, a bad
 * and a good level in turn; the second gives the notice a long line and reads back the shapes it
 * draws.
 */
using Platform.Core;
using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Hosting;

/// <summary>--watch: a saved edit reloads the level; a broken one keeps the level and says why.</summary>
public sealed class LevelWatchTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("level-watch-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The mass goes in as raw JSON, so 2.5 becomes a number and "heavy" with its quotes becomes a
    /// string, which is refused on loading.
    /// </summary>
    private static string Level(string mass) => $$"""{ "objects": [ { "name": "Box", "components": [ { "type": "Rigidbody", "mass": {{mass}} } ] } ] }""";

    [Fact]
    public void ABrokenEdit_KeepsTheLevelAndShowsWhy_AndTheNextGoodSaveReloads()
    {
        var path = Path.Combine(dir, "Watched.json");
        File.WriteAllText(path, Level("1"));
        using var engine = new Engine();
        engine.Scenes.SetBuildList([SceneSource.FromFile(path, ComponentRegistry.WithEngineComponents())]);
        engine.Scenes.LoadScene(0);
        engine.RunFrames(1);
        var seconds = 0.0;
        var watch = new LevelWatch(engine, () => seconds);
        void Look(int times)
        {
            for (var i = 0; i < times; i++)
            {
                seconds += LevelWatch.PollSeconds;
                watch.Poll();
                engine.RunFrames(1);
            }
        }
        Look(1);
        var first = engine.Scenes.ActiveScene;

        File.WriteAllText(path, Level("\"heavy\""));
        Look(3);

        Assert.Same(first, engine.Scenes.ActiveScene);
        Assert.Equal(1f, engine.Scenes.FindFirstObjectOfType<Rigidbody>()!.Mass);
        var notice = DeveloperNotice.For(engine).Message!.Value;
        Assert.Equal([$"file: {path}", "at: objects[0] 'Box' Rigidbody.mass", "problem: expected a number, found \"heavy\"."], notice.Lines);
        // Reloads come first and failures second: (0, 1) after the bad save, (1, 1) after the good
        // one.
        Assert.Equal((0, 1), watch.Counts);

        File.WriteAllText(path, Level("2.5"));
        Look(3);

        Assert.NotSame(first, engine.Scenes.ActiveScene);
        Assert.Equal(2.5f, engine.Scenes.FindFirstObjectOfType<Rigidbody>()!.Mass);
        Assert.Null(DeveloperNotice.For(engine).Message);
        Assert.Equal((1, 1), watch.Counts);
    }

    [Fact]
    public void TheNotice_BreaksLongLinesBetweenWords()
    {
        using var engine = new Engine();
        var problem = "problem: " + string.Join(' ', Enumerable.Range(1, 40).Select(i => $"word{i}"));
        DeveloperNotice.For(engine).Show("heading", [problem]);
        var shapes = new List<Platform.Rendering.OverlayShape>();

        DeveloperNotice.For(engine).Describe(engine.DescribeFrame(), shapes);

        // The first text shape is the heading, so it is left out.
        var drawn = shapes.Where(s => s.Text is not null).Skip(1).Select(s => s.Text!).ToList();
        Assert.True(drawn.Count > 1, "the line is longer than the screen is wide");
        // Joining the pieces with single spaces restores the line only if each break replaced a
        // space and no word was lost.
        Assert.Equal(problem, string.Join(' ', drawn));
    }
}
