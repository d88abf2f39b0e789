using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// The solver's pair filters: the broad phase drops pairs whose layers ignore each other and pairs
/// of bodies tied by a joint, the
/// narrow phase turns pairs with a trigger into overlap reports without a contact.
/// </summary>
/// <remarks>Runs inside the step on the stepping thread; the world installs each filter only while it has work to do.</remarks>
internal sealed class LayerAndTriggerFilter(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            return true;
        if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb && sa.RigidBody is { } ra && sb.RigidBody is { } rb && owner.AreTied(ra, rb))
            return false;
        return owner.LayersCollide(a.Collider.CachedLayer, b.Collider.CachedLayer);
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
