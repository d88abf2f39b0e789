using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// One solver body and the colliders that make up its shape: a <see cref="Rigidbody"/> with the
/// colliders below it, or a single static collider.
/// </summary>
/// <remarks>
/// The solver body sits at the centre of mass and turns about it; <see cref="ComOffset"/> is that
/// point in the transform's unscaled frame, so the transform's origin is
/// <c>Body.Position - Rotate(ComOffset, Body.Orientation)</c>.
/// </remarks>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, RigidBody body, Transform transform, Rigidbody? component)
    {
        World = world;
        Body = body;
        Transform = transform;
        Component = component;
        Sequence = world.NextBodySequence();
        Body.Tag = this;
        BeginCollideHandler = OnBeginCollide;
        Body.BeginCollide += BeginCollideHandler;
        Depth = DepthOf(transform);
    }

    public PhysicsWorld World { get; }

    public RigidBody Body { get; }

    public Transform Transform { get; }

    /// <summary>The rigid-body component; null for a static collider's body.</summary>
    public Rigidbody? Component { get; }

    public bool IsStatic => Component is null;

    public List<Collider> Colliders { get; } = new();

    public Vector3 ComOffset { get; set; }

    /// <summary>The transform's world pose as the physics last saw or wrote it; a difference means someone moved the transform.</summary>
    public Vector3 LastPosition { get; set; }

    public Quaternion LastRotation { get; set; }

    /// <summary>Hierarchy depth at creation: parents are written back before their children.</summary>
    public int Depth { get; }

    /// <summary>Creation order, the tie-break that keeps the body order the same from run to run.</summary>
    public long Sequence { get; }

    public Action<Arbiter> BeginCollideHandler { get; }

    public int TriggerCount { get; set; }

    public void Detach() => Body.BeginCollide -= BeginCollideHandler;

    // Both bodies raise the event for a new pair; the first body's report is the one kept.
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Body)
            World.RecordBegin(arbiter);
    }

    /// <summary>Rebuilds the solver shapes from the colliders and the transform's current pose.</summary>
    public void RebuildShapes()
    {
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        var inverse = Quaternion.Inverse(rotation);

        Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        TriggerCount = 0;

        Span<(Vector3 Offset, Quaternion Turn)> placements = Colliders.Count <= 16
            ? stackalloc (Vector3, Quaternion)[Colliders.Count]
            : new (Vector3, Quaternion)[Colliders.Count];
        var shapes = new RigidBodyShape[Colliders.Count];
        var massSum = 0f;
        var weighted = Vector3.Zero;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var ct = c.Transform;
            var worldCenter = ct.TransformPoint(c.Center);
            var offset = Vector3.Transform(worldCenter - position, inverse);
            var turn = Quaternion.Normalize(inverse * ct.Rotation * c.ShapeRotation);
            placements[i] = (offset, turn);
            shapes[i] = c.CreateShape(Vector3.Abs(ct.LossyScale));
            if (c.IsTrigger)
            {
                TriggerCount++;
                continue;
            }
            shapes[i].CalculateMassInertia(out _, out _, out var volume);
            massSum += volume;
            weighted += offset * volume;
        }

        if (Component is { HasExplicitCenterOfMass: true } rb)
            ComOffset = rb.CenterOfMass * Vector3.Abs(Transform.LossyScale);
        else if (Component is not null && massSum > 0)
            ComOffset = weighted / massSum;
        else
            ComOffset = Vector3.Zero;

        for (var i = 0; i < shapes.Length; i++)
        {
            var c = Colliders[i];
            var (offset, turn) = placements[i];
            var local = offset - ComOffset;
            RigidBodyShape shape = shapes[i];
            if (local.LengthSquared() > 1e-12f || MathF.Abs(turn.W) < 1f - 1e-7f)
                shape = new ColliderOffsetShape(c, shape, local.ToJ(), turn.ToJMatrix());
            c.Shape = shape;
            Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        Body.Position = (position + Vector3.Transform(ComOffset, rotation)).ToJ();
        Body.Orientation = rotation.ToJ();
        LastPosition = Transform.Position;
        LastRotation = Transform.Rotation;
        Component?.ApplyMass();
    }

    /// <summary>Moves the solver body to the transform's pose.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Body.Position = (position + Vector3.Transform(ComOffset, rotation)).ToJ();
        Body.Orientation = rotation.ToJ();
        LastPosition = position;
        LastRotation = rotation;
    }

    /// <summary>Writes the solver pose to the transform and remembers what the transform now reads.</summary>
    public void WriteToTransform()
    {
        var rotation = Body.Orientation.ToNumerics();
        var position = Body.Position.ToNumerics() - Vector3.Transform(ComOffset, rotation);
        Transform.SetPositionAndRotation(position, rotation);
        LastPosition = Transform.Position;
        LastRotation = Transform.Rotation;
    }

    public Vector3 TransformOrigin
    {
        get
        {
            var rotation = Body.Orientation.ToNumerics();
            return Body.Position.ToNumerics() - Vector3.Transform(ComOffset, rotation);
        }
    }

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            depth++;
        return depth;
    }

    public Bounds ShapeBounds()
    {
        if (Body.Shapes.Count == 0)
        {
            var p = Body.Position.ToNumerics();
            return new Bounds(p, p);
        }
        JBoundingBox box = Body.Shapes[0].WorldBoundingBox;
        var bounds = new Bounds(box.Min.ToNumerics(), box.Max.ToNumerics());
        for (var i = 1; i < Body.Shapes.Count; i++)
        {
            box = Body.Shapes[i].WorldBoundingBox;
            bounds = bounds.Encapsulate(new Bounds(box.Min.ToNumerics(), box.Max.ToNumerics()));
        }
        return bounds;
    }
}
