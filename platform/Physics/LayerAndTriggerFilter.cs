using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// The solver's pair filters. The broad phase drops pairs whose layers ignore each other and pairs
/// of bodies tied by a joint, and decides pairs with a trigger itself (an overlap report, never a
/// contact), so only pairs that may touch reach the narrow phase.
/// </summary>
/// <remarks>
/// Runs inside the step on the stepping thread; the world installs each filter only while it has
/// work to do. The narrow-phase filter serves only when trigger pairs are decided there.
/// </remarks>
internal sealed class LayerAndTriggerFilter(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            return true;
        // The two refusals have no side effects, so the cheaper goes first.
        if (!owner.LayersCollide(a.Collider.CachedLayer, b.Collider.CachedLayer))
            return false;
        var shapeA = (RigidBodyShape)proxyA;
        var shapeB = (RigidBodyShape)proxyB;
        if (shapeA.RigidBody is { } ra && shapeB.RigidBody is { } rb && owner.AreTied(ra, rb))
            return false;
        if (!a.Collider.IsTrigger && !b.Collider.IsTrigger)
            return true;
        if (owner.TriggerPairsDecidedIn == PhysicsWorld.TriggerDecision.NarrowPhase)
            return true;
        owner.DecideTriggerPair(shapeA, shapeB);
        return false;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = ((IColliderShape)shapeA).Collider;
        var b = ((IColliderShape)shapeB).Collider;
        if (!a.IsTrigger && !b.IsTrigger)
            return true;
        if (penetration >= 0)
            owner.RecordTriggerOverlap(a, b);
        return false;
    }
}
