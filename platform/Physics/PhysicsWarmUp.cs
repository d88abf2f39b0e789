using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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
    private static Task? running;

    /// <summary>Starts the warm-up once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (Volatile.Read(ref running) is null)
            Interlocked.CompareExchange(ref running, Task.Run(Run), null);
    }

    /// <summary>Waits for a warm-up that was started and has not been waited for yet.</summary>
    public static void WaitIfStarted()
    {
        if (Volatile.Read(ref running) is { IsCompleted: false } warmUp)
            warmUp.Wait();
    }

    private static void Run()
    {
        using var world = new World { Gravity = new JVector(0, -9.81f, 0), SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(10, 1, 10));
        floor.MotionType = MotionType.Static;
        AddBody(world, new BoxShape(1), new JVector(0, 1, 0));
        AddBody(world, new SphereShape(0.5f), new JVector(0.2f, 2.2f, 0));
        AddBody(world, new CapsuleShape(0.3f, 1f), new JVector(-0.2f, 3.4f, 0));
        for (var i = 0; i < 10; i++)
            world.Step(1f / 50, false);
    }

    private static void AddBody(World world, RigidBodyShape shape, JVector position)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
    }
}
