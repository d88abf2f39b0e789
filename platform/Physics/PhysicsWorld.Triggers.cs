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
    /// the bounding boxes cannot tell (they are apart, or one lies inside a trigger box) it runs
    /// the same overlap test on the same shapes in the same order.
    /// </remarks>
    internal void DecideTriggerPair(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        if (shapeB.ShapeId < shapeA.ShapeId)
            (shapeA, shapeB) = (shapeB, shapeA);
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        ref var a = ref bodyA.Data;
        ref var b = ref bodyB.Data;
        if ((!a.IsActive && !b.IsActive) || (a.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic))
            return;
        if (JBoundingBox.Disjoint(shapeA.WorldBoundingBox, shapeB.WorldBoundingBox))
            return;

        var colliderA = ((IColliderShape)shapeA).Collider;
        var colliderB = ((IColliderShape)shapeB).Collider;
        // The world bounds and the rooms hold whole bodies: a box inside the trigger's box overlaps it.
        var inside = (colliderA.IsTrigger && LiesInsideBox(shapeB.WorldBoundingBox, shapeA, ref a))
            || (colliderB.IsTrigger && LiesInsideBox(shapeA.WorldBoundingBox, shapeB, ref b));
        if (!inside && !(NarrowPhase.MprEpa(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position,
                out _, out _, out _, out var penetration) && penetration >= 0))
            return;
        RecordTriggerOverlap(colliderA, colliderB);
    }

    /// <summary>Whether <paramref name="box"/> lies within <paramref name="shape"/>, when that is a box (placed or not); false for other shapes.</summary>
    private static bool LiesInsideBox(in JBoundingBox box, RigidBodyShape shape, ref RigidBodyData body)
    {
        var centre = body.Position;
        var turn = JMatrix.CreateFromQuaternion(body.Orientation);
        BoxShape? boxShape = shape as BoxShape;
        if (boxShape is null && shape is TransformedShape { OriginalShape: BoxShape inner } placed)
        {
            boxShape = inner;
            centre += JVector.Transform(placed.Translation, turn);
            turn *= placed.Transformation;
        }
        if (boxShape is null)
            return false;

        // The bounding box in the trigger box's frame: its centre turned back, its half size spread by the turn.
        var halfSize = (box.Max - box.Min) * 0.5f;
        var offset = JVector.TransposedTransform((box.Min + box.Max) * 0.5f - centre, turn);
        JMatrix.Absolute(turn, out var spread);
        var reach = JVector.TransposedTransform(halfSize, spread);
        var limit = boxShape.Size * 0.5f;
        return MathF.Abs(offset.X) + reach.X <= limit.X
            && MathF.Abs(offset.Y) + reach.Y <= limit.Y
            && MathF.Abs(offset.Z) + reach.Z <= limit.Z;
    }
}
