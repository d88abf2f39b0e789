using Jitter2.Dynamics;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Bodies tied by a joint do not collide with each other, so a ragdoll's limbs can overlap at
    // their sockets without pushing apart. Counted, since two joints may tie the same pair.
    private readonly Dictionary<(ulong, ulong), int> jointedPairs = new();

    internal void TieBodies(RigidBody a, RigidBody b)
    {
        if (a == world.NullBody || b == world.NullBody)
            return;
        var key = PairKey(a, b);
        jointedPairs[key] = jointedPairs.TryGetValue(key, out var n) ? n + 1 : 1;
        UpdateFilters();
        DropIgnoredContacts(body => body == a || body == b);
    }

    internal void UntieBodies(RigidBody a, RigidBody b)
    {
        if (a == world.NullBody || b == world.NullBody)
            return;
        var key = PairKey(a, b);
        if (!jointedPairs.TryGetValue(key, out var n))
            return;
        if (n <= 1)
            jointedPairs.Remove(key);
        else
            jointedPairs[key] = n - 1;
        UpdateFilters();
    }

    // A joint gives both of its bodies a constraint, so a body without any is tied to nothing: most
    // pairs the broad phase asks about are settled without a look-up.
    internal bool AreTied(RigidBody a, RigidBody b) =>
        jointedPairs.Count > 0 && a != b && a.Constraints.Count > 0 && b.Constraints.Count > 0 && jointedPairs.ContainsKey(PairKey(a, b));

    private static (ulong, ulong) PairKey(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
}
