using System.Numerics;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Scenes;

namespace Game.Tests.Fixtures;

/// <summary>The engine showcase (tower, ragdoll, trigger, launched ball) as a whole-engine fixture.</summary>
public sealed class ShowcaseTests
{
    private static Engine Showcase()
    {
        var engine = new Engine(new EngineSetup { Log = new EngineLog { Console = TextWriter.Null } });
        var path = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Showcase.json");
        engine.Scenes.SetBuildList([SceneSource.FromFile(path, ComponentRegistry.WithEngineComponents())]);
        engine.Scenes.LoadScene(0);
        engine.RunFrame(1 / 60.0);
        return engine;
    }

    private static string StateHash(Engine engine)
    {
        var hash = new HashCode();
        foreach (var body in engine.Scenes.FindObjectsOfType<Rigidbody>())
        {
            var p = body.Transform.Position;
            hash.Add(MathF.Round(p.X, 3));
            hash.Add(MathF.Round(p.Y, 3));
            hash.Add(MathF.Round(p.Z, 3));
        }
        return hash.ToHashCode().ToString("x8");
    }

    [Fact]
    public void TheBallKnocksTheTowerOver_AndTheRagdollHoldsTogether()
    {
        using var engine = Showcase();
        var scene = engine.Scenes.ActiveScene!;
        var boxes = scene.RootObjects.Where(o => o.Name.StartsWith("Box (")).ToList();
        Assert.Equal(300, boxes.Count);
        var before = boxes.Select(b => b.Transform.Position).ToList();

        engine.RunSeconds(4);

        var moved = boxes.Where((b, i) => Vector3.Distance(b.Transform.Position, before[i]) > 0.5f).Count();
        Assert.True(moved > 20, $"only {moved} boxes moved");
        var head = scene.Find("Ragdoll/Head")!.Transform.Position;
        var chest = scene.Find("Ragdoll/Chest")!.Transform.Position;
        Assert.True(Vector3.Distance(head, chest) < 1f, "the neck joint holds");
        Assert.True(head.Y > 0f, "the ragdoll lies on the floor, not under it");
    }

    [Fact]
    public void TheSameSceneSteppedTwice_EndsInTheSameState()
    {
        string Run()
        {
            using var engine = Showcase();
            engine.RunSeconds(3);
            return StateHash(engine);
        }

        Assert.Equal(Run(), Run());
    }
}
