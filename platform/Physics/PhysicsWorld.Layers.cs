using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly uint[] collisionMasks = new uint[32];
    private readonly LayerAndTriggerFilter filters;
    private int ignoredLayerPairs;

    /// <summary>Stops (or restores) contacts and trigger reports between colliders of layers <paramref name="a"/> and <paramref name="b"/>.</summary>
    /// <remarks>Pairs already touching lose their contact at once, without an exit or a new begin.</remarks>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (GetIgnoreLayerCollision(a, b) == ignore)
            return;
        if (ignore)
        {
            collisionMasks[a] &= ~(1u << b);
            collisionMasks[b] &= ~(1u << a);
            ignoredLayerPairs++;
        }
        else
        {
            collisionMasks[a] |= 1u << b;
            collisionMasks[b] |= 1u << a;
            ignoredLayerPairs--;
        }
        UpdateFilters();
        if (ignore)
            DropIgnoredContacts(static _ => true);
        else
            WakeLayers(a, b);
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (collisionMasks[a] & (1u << b)) == 0;
    }

    internal bool LayersCollide(int a, int b) => (collisionMasks[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }

    internal void OnColliderLayerChanged(Collider c)
    {
        if (c.Owner is not { } owner)
            return;
        if (ignoredLayerPairs > 0)
            DropIgnoredContacts(b => b == owner.Body);
        if (!owner.IsStatic)
            owner.Body.SetActivationState(true);
    }

    private void UpdateFilters()
    {
        var triggersInNarrowPhase = triggerColliders > 0 && triggerDecision == TriggerDecision.NarrowPhase;
        world.BroadPhaseFilter = ignoredLayerPairs > 0 || jointedPairs.Count > 0 || triggerColliders > 0 ? filters : null;
        world.NarrowPhaseFilter = triggersInNarrowPhase ? filters : null;
    }

    /// <summary>Removes the solver contacts of pairs the layer matrix or a joint now keeps apart, for the bodies <paramref name="which"/> selects.</summary>
    private void DropIgnoredContacts(Func<RigidBody, bool> which)
    {
        var doomed = new List<Arbiter>();
        foreach (var b in moving)
            CollectIgnored(b.Body, which, doomed);
        foreach (var b in statics)
            CollectIgnored(b.Body, which, doomed);
        foreach (var arbiter in doomed.Distinct())
            world.Remove(arbiter);
    }

    private void CollectIgnored(RigidBody body, Func<RigidBody, bool> which, List<Arbiter> into)
    {
        if (!which(body))
            return;
        foreach (var arbiter in body.Contacts)
        {
            var key = arbiter.Handle.Data.Key;
            var a = ColliderOf(arbiter.Body1, key.Key1);
            var b = ColliderOf(arbiter.Body2, key.Key2);
            if (AreTied(arbiter.Body1, arbiter.Body2) || (a is not null && b is not null && !LayersCollide(a.CachedLayer, b.CachedLayer)))
                into.Add(arbiter);
        }
    }

    private void WakeLayers(int a, int b)
    {
        foreach (var body in moving)
            foreach (var c in body.Colliders)
                if (c.CachedLayer == a || c.CachedLayer == b)
                {
                    body.Body.SetActivationState(true);
                    break;
                }
    }

    /// <summary>The nearest non-trigger collider along a ray, within <paramref name="maxDistance"/>.</summary>
    /// <param name="layerMask">Bit i set: colliders of layer i can be hit.</param>
    /// <param name="ignore">A body whose colliders the ray passes through (the one it starts in).</param>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1,
        Rigidbody? ignore = null)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || IsDisposed)
            return false;
        var dir = Vector3.Normalize(direction);
        rayLayerMask = (uint)layerMask;
        rayIgnore = ignore;
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, rayPreFilter ??= RayAccepts, null, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not IColliderShape shape || lambda > maxDistance)
            return false;
        hit = new RaycastHit(shape.Collider, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    private uint rayLayerMask;
    private Rigidbody? rayIgnore;
    private DynamicTree.RayCastFilterPre? rayPreFilter;

    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: var c } && !c.IsTrigger && (rayLayerMask & (1u << c.CachedLayer)) != 0 &&
        (rayIgnore is null || c.AttachedRigidbody != rayIgnore);

    /// <summary>The enabled colliders whose bounds reach within <paramref name="radius"/> of <paramref name="center"/>.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = -1)
    {
        var found = new List<Collider>();
        var r2 = radius * radius;
        foreach (var list in new[] { moving, statics })
            foreach (var b in list)
                foreach (var c in b.Colliders)
                    if (((uint)layerMask & (1u << c.CachedLayer)) != 0 && Vector3.DistanceSquared(c.ClosestPoint(center), center) <= r2)
                        found.Add(c);
        return found;
    }
}
