using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Platform.Threading;

namespace Platform.Physics;

/// <summary>
/// Steps a small throw-away world on a worker, so that the solver's types and code paths (the
/// world's buffers, the broad and narrow phase, a contact, the deterministic solve) are loaded
/// before the first engine needs them, instead of on the main thread during its first frames.
/// </summary>
/// <remarks>
/// The solver numbers shapes and bodies from one counter for the whole process, and contacts are
/// ordered by those numbers: the first world made after <see cref="Start"/> waits for the warm-up
/// to end, so the warm-up takes its numbers before any real world does, in every run alike.
/// </remarks>
internal static class PhysicsWarmUp
{
    private static readonly OnceInBackground WarmUp = new(Run);

    /// <summary>Starts the warm-up once per process; later calls do nothing.</summary>
    public static void Start() => WarmUp.Start();

    /// <summary>Waits for a warm-up that was started and has not ended yet.</summary>
    public static void WaitIfStarted() => WarmUp.WaitIfStarted();

    private static void Run()
    {
        using var world = new World { Gravity = new JVector(0, -9.81f, 0), SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(10, 1, 10));
        floor.MotionType = MotionType.Static;
        // A pile, so that the deterministic mode has contacts and constraints enough to sort them the long way.
        for (var x = 0; x < 3; x++)
            for (var z = 0; z < 3; z++)
                for (var y = 0; y < 2; y++)
                    AddBody(world, new BoxShape(1), new JVector(x * 1.01f - 1, 1 + y, z * 1.01f - 1));
        var head = AddBody(world, new SphereShape(0.5f), new JVector(0.2f, 3.1f, 0));
        var limb = AddBody(world, new CapsuleShape(0.3f, 1f), new JVector(-0.2f, 4.2f, 0));
        // A ragdoll's joint: a ball socket with its cone and twist limits.
        var anchor = new JVector(0, 3.6f, 0);
        world.CreateConstraint<BallSocket>(head, limb).Initialize(anchor);
        world.CreateConstraint<ConeLimit>(head, limb).Initialize(JVector.UnitY, AngularLimit.FromDegree(0, 45));
        world.CreateConstraint<TwistAngle>(head, limb).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-30, 30));
        for (var i = 0; i < 10; i++)
            world.Step(1f / 50, false);
    }

    private static RigidBody AddBody(World world, RigidBodyShape shape, JVector position)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        return body;
    }
}
