using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class TriggerDecisionTests
{
    [Fact]
    public void TriggersDecidedInTheBroadPhase_ReportEnterAndExit_AtTheSameSteps_AsTheNarrowPhase()
    {
        var reference = RunTriggerYard(PhysicsWorld.TriggerDecision.NarrowPhase, out _);
        var broad = RunTriggerYard(PhysicsWorld.TriggerDecision.BroadPhase, out _);

        Assert.Equal(reference, broad);
        // The yard exercises every way in: boxes inside a room, crossings of turned and placed
        // boxes, a sphere trigger, a trigger carried by a moving body, and exits from all of them.
        foreach (var trigger in Triggers)
        {
            Assert.Contains(reference, e => e.Contains($" {trigger}+"));
            Assert.Contains(reference, e => e.Contains($" {trigger}-"));
        }
    }

    [Fact]
    public void NoPairWithATrigger_OrOnIgnoredLayers_IsLeftToTheNarrowPhase()
    {
        RunTriggerYard(PhysicsWorld.TriggerDecision.NarrowPhase, out var before);
        RunTriggerYard(PhysicsWorld.TriggerDecision.BroadPhase, out var after);

        static bool HasTrigger(string pair) => Triggers.Any(t => pair.Split('|').Contains(t));
        Assert.Contains(before, HasTrigger);
        Assert.DoesNotContain(after, HasTrigger);
        Assert.DoesNotContain(after, p => p.Contains("Ghost"));
        // What is left to it is the real contacts.
        Assert.Equal(before.Where(p => !HasTrigger(p)).Order(), after.Order());
    }

    private static readonly string[] Triggers = ["Room", "Turned", "Placed", "Orb", "Carried"];

    /// <summary>
    /// Balls and turned boxes tumble through a yard of triggers for four seconds; returns every
    /// trigger callback as "step receiver+other" (enter) or "step receiver-other" (exit).
    /// </summary>
    private static List<string> RunTriggerYard(PhysicsWorld.TriggerDecision decision, out HashSet<string> narrowPhasePairs)
    {
        using var engine = new Engine();
        engine.Physics.TriggerPairsDecidedIn = decision;
        engine.Physics.IgnoreLayerCollision(0, 5);
        var events = new List<string>();
        var step = new StepCounter();
        engine.CreateObject("Clock").AddComponent<StepCounterComponent>().Counter = step;

        Floor(engine);
        AddTrigger(engine, "Room", new Vector3(0, 3, 0), Quaternion.Identity, new Vector3(12, 6, 12), events, step);
        AddTrigger(engine, "Turned", new Vector3(-2.5f, 1.5f, 1.5f), Quaternion.CreateFromYawPitchRoll(0.6f, 0.3f, 0.2f), new Vector3(3.5f, 2.4f, 3.5f), events, step);
        // A box off its object's origin, on an object turned the other way.
        var placed = engine.CreateObject("Placed");
        placed.Transform.Position = new Vector3(2, 1.5f, -2);
        placed.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.5f, 0.2f, 0);
        var placedBox = placed.AddComponent<BoxCollider>();
        placedBox.Center = new Vector3(0.8f, 0, 0.6f);
        placedBox.Size = new Vector3(3, 2.4f, 3);
        placedBox.IsTrigger = true;
        placed.AddComponent<StepEventLog>().Set(events, step);
        var orb = engine.CreateObject("Orb");
        orb.Transform.Position = new Vector3(0, 0.8f, 3);
        var sphere = orb.AddComponent<SphereCollider>();
        sphere.Radius = 1.2f;
        sphere.IsTrigger = true;
        orb.AddComponent<StepEventLog>().Set(events, step);

        // A heavy ball that carries a trigger across the yard.
        var carrier = Ball(engine, "Carrier", new Vector3(-5, 0.6f, -4), 0.5f);
        carrier.Mass = 20;
        carrier.Velocity = new Vector3(2.5f, 0, 2.5f);
        var carried = engine.CreateObject("Carried", carrier.Transform);
        carried.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0.3f);
        var carriedBox = carried.AddComponent<BoxCollider>();
        carriedBox.Center = new Vector3(0, 0.6f, 0);
        carriedBox.Size = new Vector3(2.4f);
        carriedBox.IsTrigger = true;
        carried.AddComponent<StepEventLog>().Set(events, step);

        // Probes that float straight through each trigger, some past its corners, turned various ways.
        engine.Physics.IgnoreLayerCollision(ProbeLayer, ProbeLayer);
        var probes = 0;
        foreach (var (target, centre, reach) in new[]
        {
            ("Room", new Vector3(0, 3, 0), 6.5f), ("Turned", new Vector3(-2.5f, 1.5f, 1.5f), 2.4f),
            ("Placed", new Vector3(2.7f, 1.6f, -1.8f), 2.2f), ("Orb", new Vector3(0, 0.8f, 3), 1.6f),
        })
        {
            for (var i = 0; i < 7; i++)
            {
                var side = (i - 3) / 3f * reach;
                var probe = Box(engine, $"Probe{probes++}", centre + new Vector3(-reach - 1, side * 0.1f, side), size: 0.3f, layer: ProbeLayer);
                probe.UseGravity = false;
                probe.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.5f, i * 0.3f, 0);
                probe.Velocity = new Vector3(1.6f, 0, (i % 2 == 0 ? 0.2f : -0.2f)) * (target == "Room" ? 2 : 1);
            }
        }
        // A spinning dumbbell: two balls away from their body's centre of mass.
        var dumbbell = engine.CreateObject("Dumbbell");
        dumbbell.Layer = ProbeLayer;
        dumbbell.Transform.Position = new Vector3(-6, 1.6f, 0.5f);
        foreach (var end in new[] { -0.8f, 0.8f })
        {
            var ball = engine.CreateObject($"DumbbellEnd{end}", dumbbell.Transform);
            ball.Layer = ProbeLayer;
            ball.Transform.LocalPosition = new Vector3(0, 0, end);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
        }
        var spinning = dumbbell.AddComponent<Rigidbody>();
        spinning.UseGravity = false;
        spinning.Velocity = new Vector3(1.2f, 0, 0.15f);
        spinning.AngularVelocity = new Vector3(0, 2.5f, 0);

        // A kinematic body crossing the room: like the narrow phase, the triggers never hear of it.
        var slider = Box(engine, "Slider", new Vector3(-8, 2, 2), size: 0.5f);
        slider.IsKinematic = true;
        slider.SceneObject.AddComponent<Slide>().Body = slider;

        var random = new Random(11);
        for (var i = 0; i < 14; i++)
        {
            var at = new Vector3(random.NextSingle() * 8 - 4, 0.5f + i * 0.4f, random.NextSingle() * 8 - 4);
            var body = i % 2 == 0 ? Ball(engine, $"Ball{i}", at, 0.3f) : Box(engine, $"Box{i}", at, size: 0.5f);
            body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 3, random.NextSingle() * 3, 0);
            body.Velocity = new Vector3(random.NextSingle() * 6 - 3, random.NextSingle() * 2, random.NextSingle() * 6 - 3);
        }
        // Bodies thrown out of the room, and one whose layer ignores the trigger layer.
        Ball(engine, "Leaver", new Vector3(0, 1, 0), 0.3f).Velocity = new Vector3(0, 9, 7);
        Ball(engine, "Ghost", new Vector3(1, 1, 0), 0.3f, layer: 5).Velocity = new Vector3(0, 2, 1);

        var spy = new NarrowPhaseSpy(engine.Physics.Solver.NarrowPhaseFilter);
        engine.Physics.Solver.NarrowPhaseFilter = spy;
        Steps(engine, 200);
        narrowPhasePairs = spy.Pairs;
        return events;
    }

    private static void AddTrigger(Engine engine, string name, Vector3 at, Quaternion turn, Vector3 size, List<string> events, StepCounter step)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.Position = at;
        obj.Transform.Rotation = turn;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        obj.AddComponent<StepEventLog>().Set(events, step);
    }

    private const int ProbeLayer = 3;

    private sealed class Slide : Component
    {
        public Rigidbody? Body { get; set; }

        protected internal override void FixedUpdate() => Body?.MovePosition(Body.Position + new Vector3(0.08f, 0, 0));
    }

    private sealed class StepCounter
    {
        public int Step;
    }

    /// <summary>Counts physics steps; created first, so it runs before the step's contacts are dispatched.</summary>
    private sealed class StepCounterComponent : Component
    {
        public StepCounter Counter { get; set; } = new();

        protected internal override void FixedUpdate() => Counter.Step++;
    }

    private sealed class StepEventLog : Component
    {
        private List<string> events = new();
        private StepCounter step = new();

        public void Set(List<string> into, StepCounter counter) => (events, step) = (into, counter);

        protected internal override void OnTriggerEnter(Collider other) => events.Add($"{step.Step} {SceneObject.Name}+{other.SceneObject.Name}");

        protected internal override void OnTriggerExit(Collider other) => events.Add($"{step.Step} {SceneObject.Name}-{other.SceneObject.Name}");
    }

    /// <summary>Records the objects of every pair the narrow phase tests, then defers to the filter it replaced.</summary>
    private sealed class NarrowPhaseSpy(INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public HashSet<string> Pairs { get; } = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            Pairs.Add($"{NameOf(shapeA)}|{NameOf(shapeB)}");
            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }

        private static string NameOf(RigidBodyShape shape) => ((IColliderShape)shape).Collider.SceneObject.Name;
    }
}
