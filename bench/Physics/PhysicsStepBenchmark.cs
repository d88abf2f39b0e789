using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Platform.Core;
using Platform.Physics;

namespace Benchmarks.Physics;

/// <summary>
/// One fixed step of 300 awake boxes and a ten-part ragdoll on a floor: through the engine
/// (FixedUpdates, step, contact dispatch, transform sync) against the same bodies on a bare solver world.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class PhysicsStepBenchmark
{
    private const float Step = 0.02f;
    private const int WarmSteps = 150;

    // Ragdoll parts: parent index, position relative to the ragdoll root, capsule radius and height along y.
    private static readonly (int Parent, Vector3 Position, float Radius, float Height)[] RagdollParts =
    [
        (-1, new Vector3(0, 0, 0), 0.15f, 0.5f),
        (0, new Vector3(0, 0.5f, 0), 0.15f, 0.5f),
        (1, new Vector3(0, 0.95f, 0), 0.12f, 0.35f),
        (1, new Vector3(-0.35f, 0.55f, 0), 0.07f, 0.4f),
        (3, new Vector3(-0.35f, 0.15f, 0), 0.06f, 0.4f),
        (1, new Vector3(0.35f, 0.55f, 0), 0.07f, 0.4f),
        (5, new Vector3(0.35f, 0.15f, 0), 0.06f, 0.4f),
        (0, new Vector3(-0.12f, -0.5f, 0), 0.08f, 0.5f),
        (7, new Vector3(-0.12f, -1.0f, 0), 0.07f, 0.5f),
        (0, new Vector3(0.12f, -0.5f, 0), 0.08f, 0.5f),
    ];

    private static readonly Vector3 RagdollAt = new(0, 2.2f, -8);

    private Engine engine = null!;
    private World bare = null!;

    private static IEnumerable<Vector3> BoxPositions()
    {
        // A loose grid of stacks three high: contacts everywhere, nothing falling over.
        for (var layer = 0; layer < 3; layer++)
            for (var x = 0; x < 10; x++)
                for (var z = 0; z < 10; z++)
                    yield return new Vector3(x * 1.3f - 6f, 0.5f + layer * 1.02f, z * 1.3f - 6f);
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Physics.AllowSleeping = false;
        var floor = engine.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        var i = 0;
        foreach (var p in BoxPositions())
        {
            var box = engine.CreateObject($"Box{i++}");
            box.Transform.Position = p;
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }
        var root = engine.CreateObject("Ragdoll");
        root.Transform.Position = RagdollAt;
        var parts = new Rigidbody[RagdollParts.Length];
        for (var k = 0; k < RagdollParts.Length; k++)
        {
            var (parent, position, radius, height) = RagdollParts[k];
            var part = engine.CreateObject($"Part{k}", root.Transform);
            part.Transform.LocalPosition = position;
            var capsule = part.AddComponent<CapsuleCollider>();
            capsule.Radius = radius;
            capsule.Height = height;
            parts[k] = part.AddComponent<Rigidbody>();
            if (parent < 0)
                continue;
            var joint = part.AddComponent<BallSocketJoint>();
            joint.ConnectedBody = parts[parent];
            joint.Anchor = (RagdollParts[parent].Position - position) * 0.5f;
            joint.Axis = Vector3.UnitY;
            joint.ConeLimit = 45f;
            joint.TwistLimit = 30f;
        }

        bare = new World { AllowDeactivation = false, Gravity = new JVector(0, -9.81f, 0) };
        var bareFloor = bare.CreateRigidBody();
        bareFloor.AddShape(new BoxShape(60, 1, 60));
        bareFloor.MotionType = MotionType.Static;
        bareFloor.Position = new JVector(0, -0.5f, 0);
        foreach (var p in BoxPositions())
        {
            var body = bare.CreateRigidBody();
            body.AddShape(new BoxShape(1));
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.SetMassInertia(1f);
        }
        var bareParts = new RigidBody[RagdollParts.Length];
        for (var k = 0; k < RagdollParts.Length; k++)
        {
            var (parent, position, radius, height) = RagdollParts[k];
            var at = RagdollAt + position;
            var body = bare.CreateRigidBody();
            body.AddShape(new CapsuleShape(radius, MathF.Max(0, height - 2 * radius)));
            body.Position = new JVector(at.X, at.Y, at.Z);
            body.SetMassInertia(1f);
            bareParts[k] = body;
            if (parent < 0)
                continue;
            var anchor = RagdollAt + (RagdollParts[parent].Position + position) * 0.5f;
            var socket = bare.CreateConstraint<BallSocket>(bareParts[parent], body);
            socket.Initialize(new JVector(anchor.X, anchor.Y, anchor.Z));
            var cone = bare.CreateConstraint<ConeLimit>(bareParts[parent], body);
            cone.Initialize(JVector.UnitY, AngularLimit.FromDegree(0, 45));
            var twist = bare.CreateConstraint<TwistAngle>(bareParts[parent], body);
            twist.Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-30, 30));
        }

        for (var s = 0; s < WarmSteps; s++)
        {
            EngineStep();
            BareJitterStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareJitterStep() => bare.Step(Step, false);

    [Benchmark]
    public void EngineStep()
    {
        engine.Lifecycle.RunFixedUpdates();
        engine.Physics.Step(Step);
        engine.Physics.DispatchContacts();
    }
}
