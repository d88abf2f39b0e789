using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Platform.Core;
using Platform.Physics;
using HingeJoint = Platform.Physics.HingeJoint;
using Joint = Platform.Physics.Joint;

namespace Benchmarks.Physics;

/// <summary>
/// The game's physics step on Level02's bodies 200 frames after the recorded launch (the car in the
/// office among flying props, the ragdoll on its joints), against a bare solver world of the same
/// solid bodies and joints in the same state, stepped with the same solver settings. The bare
/// world keeps apart only the pairs the game's does (layers that ignore each other, bodies tied by
/// a joint), so both solve the same contacts; it has no triggers, no contact reports and no
/// transforms to follow or write back.
/// </summary>
/// <remarks>
/// The level is launched afresh for every iteration and copied into the bare world at that moment,
/// so both measure the same stretch of the flight (after a few steps that settle the copy). Trigger volumes have no counterpart in the bare
/// world: there they would be solid.
/// </remarks>
[MemoryDiagnoser, MinColumn, MedianColumn]
[SimpleJob(launchCount: 3, warmupCount: 3, iterationCount: 20)]
public class LevelStepBenchmark
{
    private const int Level = 2;
    private const int FramesAfterLaunch = 200;
    private const int StepsPerIteration = 50;
    private const int SettleSteps = 5;
    private const float StepSeconds = LaunchedLevel.StepSeconds;

    private Engine engine = null!;
    private World bare = null!;
    private string dataDir = null!;

    [GlobalSetup]
    public void CreateDataDirectory() => dataDir = Directory.CreateTempSubdirectory("bench-").FullName;

    [IterationSetup]
    public void FlyLevel()
    {
        engine?.Dispose();
        bare?.Dispose();
        engine = LaunchedLevel.Launch(Level, dataDir);
        LaunchedLevel.RunFrames(engine, FramesAfterLaunch);
        bare = BareCopy(engine);
        // The copy starts without contacts: a few steps of both let the bare world find its
        // contacts and warm its solver, as the game's has, before anything is measured.
        for (var i = 0; i < SettleSteps; i++)
        {
            bare.Step(StepSeconds, false);
            LaunchedLevel.Step(engine, 1);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerIteration)]
    public void BareJitterStep()
    {
        for (var i = 0; i < StepsPerIteration; i++)
            bare.Step(StepSeconds, false);
    }

    [Benchmark(OperationsPerInvoke = StepsPerIteration)]
    public void EngineStep() => LaunchedLevel.Step(engine, StepsPerIteration);

    [GlobalCleanup]
    public void Cleanup()
    {
        engine?.Dispose();
        bare?.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>The engine's solid bodies and joints, as they are now, in a world of their own.</summary>
    private static World BareCopy(Engine engine)
    {
        var solver = engine.Physics.Solver;
        var world = new World
        {
            Gravity = solver.Gravity,
            SolveMode = solver.SolveMode,
            SolverIterations = solver.SolverIterations,
            SubstepCount = solver.SubstepCount,
            AllowDeactivation = solver.AllowDeactivation,
        };
        var copies = new Dictionary<RigidBody, RigidBody> { [solver.NullBody] = world.NullBody };
        var filter = new PairsKeptApart(engine.Physics);
        world.BroadPhaseFilter = filter;
        foreach (var body in solver.RigidBodies)
        {
            if (body == solver.NullBody)
                continue;
            var solid = body.Shapes.Where(s => s is not IColliderShape { Collider.IsTrigger: true }).ToList();
            if (solid.Count == 0)
                continue;
            var shapes = solid.Select(CopyOf).ToList();
            for (var i = 0; i < solid.Count; i++)
                filter.Layers[shapes[i]] = ((IColliderShape)solid[i]).Collider.CachedLayer;
            var copy = world.CreateRigidBody();
            copy.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            if (body.MotionType == MotionType.Dynamic)
            {
                var inverseInertia = body.InverseInertia;
                copy.SetMassInertia(inverseInertia, 1f / body.Mass, setAsInverse: true);
            }
            copy.MotionType = body.MotionType;
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            if (body.MotionType != MotionType.Static)
            {
                copy.Velocity = body.Velocity;
                copy.AngularVelocity = body.AngularVelocity;
            }
            copy.Damping = body.Damping;
            copy.Friction = body.Friction;
            copy.Restitution = body.Restitution;
            copy.AffectedByGravity = body.AffectedByGravity;
            copy.EnableCcd = body.EnableCcd;
            copy.DeactivationTime = body.DeactivationTime;
            copy.DeactivationThreshold = body.DeactivationThreshold;
            copy.SetActivationState(body.IsActive);
            copies[body] = copy;
        }
        foreach (var joint in engine.Scenes.FindObjectsOfType<Joint>())
        {
            if (!joint.IsBuilt || joint.GetComponent<Rigidbody>()?.Handle is not { } own || !copies.TryGetValue(own.Body, out var self))
            {
                continue;
            }
            var other = joint.ConnectedBody?.Handle is { } connected && copies.TryGetValue(connected.Body, out var found) ? found : world.NullBody;
            filter.Tie(self, other);
            var anchor = joint.Transform.TransformPoint(joint.Anchor).ToJ();
            var axis = Vector3.Normalize(joint.Transform.TransformDirection(joint.Axis)).ToJ();
            switch (joint)
            {
                case BallSocketJoint ball:
                    world.CreateConstraint<BallSocket>(other, self).Initialize(anchor);
                    if (ball.ConeLimit > 0)
                        world.CreateConstraint<ConeLimit>(other, self).Initialize(axis, AngularLimit.FromDegree(0, ball.ConeLimit));
                    if (ball.TwistLimit > 0)
                        world.CreateConstraint<TwistAngle>(other, self).Initialize(axis, axis, AngularLimit.FromDegree(-ball.TwistLimit, ball.TwistLimit));
                    break;
                case HingeJoint hinge:
                    _ = new Jitter2.Dynamics.Constraints.HingeJoint(world, other, self, anchor, axis,
                        hinge.UseLimits ? AngularLimit.FromDegree(hinge.MinAngle, hinge.MaxAngle) : AngularLimit.Full, JointDrive.Motor);
                    break;
            }
        }
        return world;
    }

    /// <summary>The game's layer matrix and joint ties, for the bare world's shapes.</summary>
    private sealed class PairsKeptApart(PhysicsWorld game) : Jitter2.Collision.IBroadPhaseFilter
    {
        private readonly HashSet<(RigidBody, RigidBody)> tied = new();

        public Dictionary<RigidBodyShape, int> Layers { get; } = new();

        public void Tie(RigidBody a, RigidBody b)
        {
            tied.Add((a, b));
            tied.Add((b, a));
        }

        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
                return true;
            return !tied.Contains((a.RigidBody, b.RigidBody)) && game.LayersCollide(Layers[a], Layers[b]);
        }
    }

    private static RigidBodyShape CopyOf(RigidBodyShape shape) => shape switch
    {
        TransformedShape placed => new TransformedShape(CopyOf(placed.OriginalShape), placed.Translation, placed.Transformation),
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        _ => throw new NotSupportedException($"No copy of a {shape.GetType().Name}."),
    };
}
