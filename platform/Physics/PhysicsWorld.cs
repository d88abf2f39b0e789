using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// The engine's rigid-body world, stepped at the fixed step on the main thread. Bodies live in
/// flat lists: the step never walks the scene graph.
/// </summary>
/// <remarks>
/// Each step: static and kinematic bodies follow transforms that were moved (checked against the
/// pose the physics last saw), kinematic bodies head for their move targets, the solver steps
/// single-threaded (so runs repeat exactly), awake dynamic bodies are written back to their
/// transforms (parents first), and contact begins and trigger overlaps are collected for
/// <see cref="DispatchContacts"/>.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The solver's damping of a new body, which a rigidbody without drag keeps; read from the first body this world makes.</summary>
    internal (float Linear, float Angular) DefaultDamping { get; private set; }

    private bool defaultDampingRead;

    private readonly World world;
    private readonly List<PhysicsBody> moving = new();
    private readonly List<PhysicsBody> statics = new();
    private readonly List<Joint> joints = new();
    private readonly List<Joint> pendingJoints = new();
    private bool movingOrderDirty;
    private int triggerColliders;

    // The world numbers its bodies and colliders itself, so that every run numbers them alike
    // whatever ran in the process before it.
    private long bodySequence;
    private int colliderIds;

    internal PhysicsWorld(Core.Engine engine)
    {
        Engine = engine;
        PhysicsWarmUp.WaitIfStarted();
        world = new World();
        world.Gravity = new JVector(0, -9.81f, 0);
        // The broad phase hands pairs over in the order of a hash set seeded per process, so the
        // regular solver (which solves contacts in the order they were found) gives a different
        // flight in every process. The deterministic mode sorts contacts by island and shape ids.
        world.SolveMode = SolveMode.Deterministic;
        world.NarrowPhaseFilter = null;
        world.PostSubStep += OnPostSubStep;
        filters = new LayerAndTriggerFilter(this);
        for (var i = 0; i < collisionMasks.Length; i++)
            collisionMasks[i] = uint.MaxValue;
    }

    internal Core.Engine Engine { get; }

    internal long NextBodySequence() => ++bodySequence;

    internal int NextColliderId() => ++colliderIds;

    /// <summary>
    /// Loads the solver's code on a worker, for a process about to make its first engine; the first
    /// world made afterwards waits until that is done. Any thread, any number of times.
    /// </summary>
    public static void WarmUpInBackground() => PhysicsWarmUp.Start();

    /// <summary>The solver world, for the engine's own diagnostics and benchmarks.</summary>
    internal World Solver => world;

    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Whether bodies at rest for a while go to sleep; sleeping bodies wake on contact with awake ones.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Rigid bodies plus static collider bodies.</summary>
    public int BodyCount => moving.Count + statics.Count;

    public int RigidbodyCount => moving.Count;

    /// <summary>Solver iterations per step (velocity, relaxation); more is stiffer and slower.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = value;
    }

    public bool IsDisposed { get; private set; }

    /// <summary>Advances the simulation by one fixed step and collects the contact events.</summary>
    internal void Step(float seconds)
    {
        if (IsDisposed)
            return;
        if (pendingJoints.Count > 0)
            BuildPendingJoints();
        if (movingOrderDirty)
        {
            moving.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));
            movingOrderDirty = false;
        }

        FollowTransforms(seconds);

        substep = 0;
        world.Step(seconds, false);

        WriteBack();
        FinishStepContacts();
    }

    private void FollowTransforms(float seconds)
    {
        foreach (var b in statics)
        {
            var t = b.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            if (position != b.LastPosition || rotation != b.LastRotation)
                b.Teleport(position, rotation);
        }

        var inverseDt = 1f / seconds;
        foreach (var b in moving)
        {
            var t = b.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            var rb = b.Component!;
            if (position != b.LastPosition || rotation != b.LastRotation)
            {
                b.Teleport(position, rotation);
                if (!rb.IsKinematic)
                    b.Body.SetActivationState(true);
            }
            if (!rb.IsKinematic)
                continue;

            // A kinematic body is carried by its velocity, so a move target becomes the velocity that reaches it in one step.
            var body = b.Body;
            if (rb.MoveTarget is { } target)
            {
                var com = (target + Vector3.Transform(b.ComOffset, rb.RotateTarget ?? rotation)).ToJ();
                body.Velocity = (com - body.Position) * inverseDt;
            }
            else if (!IsZero(body.Velocity))
            {
                body.Velocity = JVector.Zero;
            }
            if (rb.RotateTarget is { } turn)
            {
                var delta = Quaternion.Normalize(turn * Quaternion.Inverse(rotation));
                if (delta.W < 0)
                    delta = -delta;
                var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var sin = MathF.Sqrt(MathF.Max(0, 1 - delta.W * delta.W));
                var axis = sin > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sin : Vector3.Zero;
                body.AngularVelocity = (axis * (angle * inverseDt)).ToJ();
            }
            else if (!IsZero(body.AngularVelocity))
            {
                body.AngularVelocity = JVector.Zero;
            }
            if (rb.MoveTarget is not null || rb.RotateTarget is not null)
                body.SetActivationState(true);
        }
    }

    private static bool IsZero(JVector v) => v.X == 0 && v.Y == 0 && v.Z == 0;

    private void WriteBack()
    {
        foreach (var b in moving)
        {
            var rb = b.Component!;
            if (rb.IsKinematic)
            {
                if (rb.MoveTarget is null && rb.RotateTarget is null)
                    continue;
                var target = rb.MoveTarget ?? b.LastPosition;
                var turn = rb.RotateTarget ?? b.LastRotation;
                rb.ClearMoveTargets();
                b.Transform.SetPositionAndRotation(target, turn);
                b.Teleport(b.Transform.Position, b.Transform.Rotation);
                continue;
            }
            if (b.Body.IsActive)
                b.WriteToTransform();
        }
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Handle is not null || IsDisposed)
            return;
        var body = world.CreateRigidBody();
        if (!defaultDampingRead)
        {
            DefaultDamping = body.Damping;
            defaultDampingRead = true;
        }
        var handle = new PhysicsBody(this, body, rb.Transform, rb);
        rb.Handle = handle;
        rb.Configure(body);
        moving.Add(handle);
        movingOrderDirty = true;

        // Claim the enabled colliders of this object and of descendants that have no rigid body of their own.
        var claimed = new List<Collider>();
        CollectColliders(rb.SceneObject, rb.SceneObject, claimed);
        foreach (var c in claimed)
        {
            if (c.Owner is { } previous)
                DetachCollider(c, previous, rebuild: previous.Component is not null);
            handle.Colliders.Add(c);
            c.Owner = handle;
        }
        handle.RebuildShapes();
        CountTriggers(handle, +1);
        rb.ApplyPending();
        foreach (var j in joints)
            if (!j.IsBuilt && !pendingJoints.Contains(j))
                pendingJoints.Add(j);
    }

    private static void CollectColliders(SceneObject root, SceneObject obj, List<Collider> into)
    {
        if (obj != root && obj.GetComponent<Rigidbody>() is not null)
            return;
        foreach (var component in obj.Components)
            if (component is Collider { Owner: not null } c)
                into.Add(c);
        foreach (var child in obj.Transform.Children)
            CollectColliders(root, child.SceneObject, into);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Handle is not { } handle)
            return;
        rb.KeepState();
        DropJointsOf(handle.Body);
        CountTriggers(handle, -1);
        var colliders = handle.Colliders.ToArray();
        foreach (var c in colliders)
        {
            c.Owner = null;
            c.Shape = null;
        }
        RemoveBody(handle);
        rb.Handle = null;
        moving.Remove(handle);

        // Colliders left on active objects fall back to the next rigid body up or become static.
        foreach (var c in colliders)
            if (c.SceneObject.ActiveInHierarchy && !c.IsDestroyed)
                AddCollider(c);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Owner is not null || IsDisposed)
            return;
        var rb = FindRigidbody(c);
        if (rb?.Handle is { } handle)
        {
            CountTriggers(handle, -1);
            handle.Colliders.Add(c);
            c.Owner = handle;
            handle.RebuildShapes();
            CountTriggers(handle, +1);
            return;
        }
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var fixedBody = new PhysicsBody(this, body, c.Transform, null);
        fixedBody.Colliders.Add(c);
        c.Owner = fixedBody;
        fixedBody.RebuildShapes();
        CountTriggers(fixedBody, +1);
        statics.Add(fixedBody);
    }

    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Rigidbody>() is { } rb)
                return rb;
        return null;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Owner is not { } owner)
            return;
        DetachCollider(c, owner, rebuild: true);
    }

    private void DetachCollider(Collider c, PhysicsBody owner, bool rebuild)
    {
        CountTriggers(owner, -1);
        owner.Colliders.Remove(c);
        c.Owner = null;
        c.Shape = null;
        ForgetTriggerPairs(c);
        if (owner.IsStatic)
        {
            RemoveBody(owner);
            statics.Remove(owner);
            return;
        }
        if (rebuild)
            owner.RebuildShapes();
        CountTriggers(owner, +1);
    }

    internal void RebuildShapes(PhysicsBody body)
    {
        CountTriggers(body, -1);
        body.RebuildShapes();
        CountTriggers(body, +1);
    }

    private void RemoveBody(PhysicsBody b)
    {
        b.Detach();
        if (!IsDisposed)
            world.Remove(b.Body);
    }

    private void CountTriggers(PhysicsBody b, int sign)
    {
        triggerColliders += sign * b.TriggerCount;
        UpdateFilters();
    }

    internal void AddJoint(Joint joint)
    {
        if (IsDisposed)
            return;
        // Built at the next step, so that values set right after the component is added are used.
        if (!joints.Contains(joint))
            joints.Add(joint);
        if (!pendingJoints.Contains(joint))
            pendingJoints.Add(joint);
    }

    internal void RebuildJoint(Joint joint)
    {
        if (IsDisposed || !joints.Contains(joint))
            return;
        joint.Teardown(world);
        if (!pendingJoints.Contains(joint))
            pendingJoints.Add(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        joints.Remove(joint);
        pendingJoints.Remove(joint);
        if (!IsDisposed)
            joint.Teardown(world);
    }

    private void BuildPendingJoints()
    {
        for (var i = pendingJoints.Count - 1; i >= 0; i--)
            if (pendingJoints[i].TryBuild(world))
                pendingJoints.RemoveAt(i);
    }

    private void DropJointsOf(RigidBody body)
    {
        foreach (var j in joints)
        {
            if (!j.Uses(body))
                continue;
            j.Teardown(world);
            if (!pendingJoints.Contains(j))
                pendingJoints.Add(j);
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        world.Dispose();
    }
}
