using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Where pairs with a trigger are decided. The broad phase is the normal place; the narrow
    /// phase (a full contact test that is then thrown away) is kept as the reference the broad
    /// phase must agree with, for tests and benchmarks.
    /// </summary>
    internal enum TriggerDecision
    {
        BroadPhase,
        NarrowPhase,
    }

    private TriggerDecision triggerDecision;

    internal TriggerDecision TriggerPairsDecidedIn
    {
        get => triggerDecision;
        set
        {
            triggerDecision = value;
            UpdateFilters();
        }
    }

    /// <summary>
    /// Decides, inside the broad phase, whether a pair with a trigger overlaps, and records it;
    /// the pair never becomes a contact.
    /// </summary>
    /// <remarks>
    /// Gives what the narrow phase would: it skips the same resting and static pairs, and where
    /// the shapes' places cannot tell (their bounding boxes are apart, or one shape's centre lies
    /// inside a trigger box) it runs the same overlap test on the same shapes in the same order.
    /// </remarks>
    internal void DecideTriggerPair(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        if (shapeB.ShapeId < shapeA.ShapeId)
            (shapeA, shapeB) = (shapeB, shapeA);
        ref var a = ref shapeA.RigidBody.Data;
        ref var b = ref shapeB.RigidBody.Data;
        if ((!a.IsActive && !b.IsActive) || (a.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic))
            return;
        var colliderA = ((IColliderShape)shapeA).Collider;
        var colliderB = ((IColliderShape)shapeB).Collider;
        if (JBoundingBox.Disjoint(shapeA.WorldBoundingBox, shapeB.WorldBoundingBox))
            return;
        // Continuous detection asks again about pairs the step has already seen.
        if (touchingTriggers.ContainsKey(PairKey(colliderA, colliderB)))
            return;

        // Colliders are boxes, spheres and capsules: each holds its centre, so a centre inside a
        // trigger box is an overlap. That settles the world bounds and rooms without a penetration search.
        var overlaps = (colliderA.IsTrigger && CentreLiesInBox(shapeB, ref b, shapeA, ref a))
            || (colliderB.IsTrigger && CentreLiesInBox(shapeA, ref a, shapeB, ref b))
            || (NarrowPhase.MprEpa(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position,
                out _, out _, out _, out var penetration) && penetration >= 0);
        if (overlaps)
            RecordTriggerOverlap(colliderA, colliderB);
    }

    /// <summary>Whether the centre of <paramref name="shape"/> lies strictly inside <paramref name="trigger"/>, when that is a box (placed or not); false for other triggers.</summary>
    private static bool CentreLiesInBox(RigidBodyShape shape, ref RigidBodyData body, RigidBodyShape trigger, ref RigidBodyData triggerBody)
    {
        var boxCentre = triggerBody.Position;
        var turn = JMatrix.CreateFromQuaternion(triggerBody.Orientation);
        BoxShape? box = trigger as BoxShape;
        if (box is null && trigger is TransformedShape { OriginalShape: BoxShape inner } placed)
        {
            box = inner;
            boxCentre += JVector.Transform(placed.Translation, turn);
            turn *= placed.Transformation;
        }
        if (box is null)
            return false;

        shape.GetCenter(out var centre);
        var inBox = JVector.TransposedTransform(body.Position + JVector.Transform(centre, body.Orientation) - boxCentre, turn);
        var half = box.Size * 0.5f;
        return MathF.Abs(inBox.X) < half.X && MathF.Abs(inBox.Y) < half.Y && MathF.Abs(inBox.Z) < half.Z;
    }
}
