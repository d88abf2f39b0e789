using Platform.Core;
using Platform.Scenes;
using Platform.Tests.Core;

namespace Platform.Tests.Scenes;

/// <summary>Notes in its engine's journal when it wakes, is enabled and starts, and what its designer reference points at.</summary>
public sealed class Woken : Component
{
    public SceneObject? target;

    private List<string> Journal => Engine.GetSystem<WakeJournal>().Lines;

    protected internal override void Awake() => Journal.Add($"Awake {Path()} -> {target?.Name}");

    protected internal override void OnEnable() => Journal.Add($"OnEnable {Path()}");

    protected internal override void Start() => Journal.Add($"Start {Path()}");

    private string Path() => Transform.Parent is { } parent ? $"{parent.SceneObject.Name}/{SceneObject.Name}" : SceneObject.Name;
}

public sealed class WakeJournal(Engine engine)
{
    public Engine Engine { get; } = engine;

    public List<string> Lines { get; } = new();
}

/// <summary>An asynchronous load makes its objects over several frames and reports how far it got.</summary>
public sealed class AsyncLoadTests : IDisposable
{
    // 4 × 5 × 5 crates with a lid each, a hidden one and the anchor they all point at: 202 objects,
    // the anchor last, so a reference to it can only be bound once every object exists.
    private const string Crates = """
        {
          "objects": [
            { "name": "Crate", "grid": { "count": [4, 5, 5], "spacing": [1, 1, 1] },
              "components": [ { "type": "Woken", "target": "Anchor" } ],
              "children": [ { "name": "Lid", "components": [ { "type": "Woken" } ] } ] },
            { "name": "Hidden", "active": false, "components": [ { "type": "Woken" } ] },
            { "name": "Anchor", "components": [ { "type": "Woken", "target": "Hidden" } ] }
          ]
        }
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("async-load-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>An engine with an empty scene loaded and the crates level second in its build list.</summary>
    private Engine EngineWithCrates()
    {
        var path = Path.Combine(folder, "Crates.json");
        File.WriteAllText(path, Crates);
        var registry = ComponentRegistry.WithEngineComponents().Register(typeof(Woken));
        var engine = new Engine(new EngineSetup { Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        engine.Scenes.SetBuildList([SceneSource.FromBuilder("Empty", (_, _) => { }), SceneSource.FromFile(path, registry)]);
        engine.Scenes.LoadScene(0);
        engine.RunFrame(TestScenes.Frame);
        return engine;
    }

    [Fact]
    public void Progress_RisesThroughTheShareOfWorkDone_To1_WhileTheObjectsStayAsleepAndOutOfSight()
    {
        using var engine = EngineWithCrates();
        var journal = engine.GetSystem<WakeJournal>().Lines;
        var op = engine.Scenes.LoadSceneAsync("Crates");
        var progress = new List<float> { op.Progress };
        while (!op.IsDone && progress.Count < 100)
        {
            engine.RunFrame(TestScenes.Frame);
            progress.Add(op.Progress);
            if (!op.IsDone)
            {
                Assert.Empty(journal);
                Assert.Null(engine.Scenes.GetSceneByName("Crates"));
                Assert.Empty(engine.Scenes.FindObjectsOfType<Woken>(includeInactive: true));
            }
        }

        Assert.True(op.IsDone);
        Assert.Equal(0f, progress[0]);
        Assert.Equal([SceneLoadOperation.ReadyProgress, 1f], progress[^2..]);
        Assert.Equal(progress.Distinct().Count(), progress.Count);
        Assert.Equal(progress.OrderBy(p => p), progress);
        // Read (half the work) on the first frame, then the objects in slices: many steps in between.
        Assert.Equal(SceneLoadOperation.ReadyProgress / 2, progress[1], 5);
        Assert.True(progress.Count(p => p > 0 && p < SceneLoadOperation.ReadyProgress) >= 5, string.Join(", ", progress));
        Assert.Equal(202, engine.Scenes.GetSceneByName("Crates")!.RootObjects.Sum(r => 1 + r.Transform.Children.Count));
    }

    [Fact]
    public void TheObjectsMadeOverFrames_AreTheOnesALoadAtOnceMakes_AndWakeInTheSameOrder()
    {
        using var atOnce = EngineWithCrates();
        atOnce.Scenes.LoadScene(1);
        atOnce.RunFrames(2);
        using var overFrames = EngineWithCrates();
        var op = overFrames.Scenes.LoadSceneAsync("Crates");
        while (!op.IsDone)
            overFrames.RunFrame(TestScenes.Frame);
        overFrames.RunFrames(2);

        var expected = atOnce.GetSystem<WakeJournal>().Lines;
        Assert.Equal(expected, overFrames.GetSystem<WakeJournal>().Lines);
        Assert.Contains("Awake Crate (3,4,4) -> Anchor", expected);
        Assert.Contains("Awake Anchor -> Hidden", expected);
        Assert.DoesNotContain(expected, l => l.Contains("Hidden", StringComparison.Ordinal) && !l.Contains("->", StringComparison.Ordinal));
        Assert.Equal(201 * 2, expected.Count(l => !l.StartsWith("Awake", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALevelFileThatCannotBeRead_FailsItsLoad_AndLeavesNothingBehind()
    {
        using var engine = EngineWithCrates();
        File.WriteAllText(Path.Combine(folder, "Crates.json"), """{ "objects": [ { "name": 5 } ] }""");
        var op = engine.Scenes.LoadSceneAsync("Crates");

        var e = Assert.Throws<LevelFormatException>(() => engine.RunFrame(TestScenes.Frame));

        Assert.Contains("Crates.json: objects[0].name", e.Message);
        Assert.True(op.IsDone);
        Assert.Single(engine.Scenes.LoadedScenes);
        engine.RunFrames(2);
        Assert.Empty(engine.GetSystem<WakeJournal>().Lines);
    }
}
