using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class StepTests
{
    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    public void FiftyPhysicsSteps_RunPerGameSecond_WhateverTheFrameTime(double frameSeconds)
    {
        using var engine = new Engine();
        var counter = engine.CreateObject("Counter").AddComponent<FixedCounter>();
        engine.RunFrame(frameSeconds);
        var before = counter.Count;

        engine.RunSeconds(2.0, frameSeconds);

        Assert.InRange(counter.Count - before, 99, 101);
    }

    [Fact]
    public void TheSameScene_SteppedTwice_EndsInTheSameState()
    {
        Assert.Equal(RunPile(), RunPile());
    }

    // Far-away colliders made first number the broad phase's nodes differently, so it finds the
    // same pairs in another order, as it does in every new process.
    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    public void TheSameScene_EndsInTheSameState_WhateverOrderTheBroadPhaseFindsItsPairsIn(int bystanders)
    {
        Assert.Equal(RunHeap(0), RunHeap(bystanders));
    }

    private static string RunPile()
    {
        using var engine = new Engine();
        Floor(engine);
        for (var i = 0; i < 20; i++)
            Box(engine, $"Box{i}", new Vector3((i % 4) * 1.1f - 1.5f, 0.5f + i / 4 * 1.05f, (i % 3) * 0.3f));
        var ragdoll = Ragdoll(engine, new Vector3(0, 8, 0));
        Steps(engine, 200);

        var hash = new HashCode();
        foreach (var rb in engine.Scenes.Persistent.RootObjects.SelectMany(o => o.GetComponentsInChildren<Rigidbody>()))
        {
            hash.Add(rb.Position);
            hash.Add(rb.Rotation);
        }
        return $"{hash.ToHashCode():X8} {ragdoll.Position}";
    }

    /// <summary>A tumbling heap of boxes and balls, many touching at once, beside <paramref name="bystanders"/> static boxes far away.</summary>
    private static string RunHeap(int bystanders)
    {
        using var engine = new Engine();
        for (var i = 0; i < bystanders; i++)
        {
            var far = engine.CreateObject($"Bystander{i}");
            far.Transform.Position = new Vector3(100 + i * 3, 0, 0);
            far.AddComponent<BoxCollider>();
        }
        var events = new List<string>();
        Floor(engine).AddComponent<EventOrderLog>().Into = events;
        var zone = engine.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.AddComponent<EventOrderLog>().Into = events;
        var random = new Random(5);
        for (var i = 0; i < 30; i++)
        {
            var at = new Vector3(random.NextSingle() * 2 - 1, 0.6f + i * 0.5f, random.NextSingle() * 2 - 1);
            var body = i % 3 == 0 ? Ball(engine, $"Ball{i}", at, 0.3f) : Box(engine, $"Box{i}", at, size: 0.6f);
            body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 3, random.NextSingle() * 3, 0);
            body.SceneObject.AddComponent<EventOrderLog>().Into = events;
        }
        Steps(engine, 120);

        var poses = engine.Scenes.Persistent.RootObjects
            .Select(o => o.GetComponent<Rigidbody>())
            .OfType<Rigidbody>()
            .Select(rb => $"{rb.Position.X:R},{rb.Position.Y:R},{rb.Position.Z:R}");
        return string.Join(' ', poses) + "\n" + string.Join(' ', events);
    }

    private static Rigidbody Ragdoll(Engine engine, Vector3 at)
    {
        var root = engine.CreateObject("Ragdoll");
        root.Transform.Position = at;
        Rigidbody? previous = null;
        Rigidbody? first = null;
        for (var i = 0; i < 5; i++)
        {
            var part = engine.CreateObject($"Part{i}", root.Transform);
            part.Transform.LocalPosition = new Vector3(0, -i * 0.6f, 0);
            var capsule = part.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.15f;
            capsule.Height = 0.6f;
            var rb = part.AddComponent<Rigidbody>();
            if (previous is not null)
            {
                var joint = part.AddComponent<BallSocketJoint>();
                joint.ConnectedBody = previous;
                joint.Anchor = new Vector3(0, 0.3f, 0);
                joint.Axis = Vector3.UnitY;
                joint.ConeLimit = 40f;
                joint.TwistLimit = 20f;
            }
            first ??= rb;
            previous = rb;
        }
        return first!;
    }
}
