using Game.Launch;
using Platform.Core;
using Platform.Physics;

namespace Game.Vehicles;

/// <summary>
/// A vehicle's look: the objects on its body that the launch does not rely on (not its grab
/// point, driver, ragdoll, colliders or centre of mass, nothing that holds a collider or body).
/// The showroom's vehicles are bodywork on a shared frame, so the chosen one's bodywork is what
/// the level's own vehicle wears when it is played; its physics stay those of the level's vehicle.
/// </summary>
internal static class Bodywork
{
    public static List<SceneObject> Of(Player vehicle)
    {
        var parts = new List<SceneObject>();
        if (vehicle.rb is null)
            return parts;
        foreach (var child in vehicle.rb.Transform.Children)
            if (!IsWorkingPart(vehicle, child.SceneObject))
                parts.Add(child.SceneObject);
        return parts;
    }

    /// <summary>Puts <paramref name="from"/>'s bodywork on <paramref name="to"/> in place of its own; nothing changes when <paramref name="from"/> has none.</summary>
    public static void Move(Player from, Player to)
    {
        if (to.rb is null || from == to)
            return;
        var incoming = Of(from);
        if (incoming.Count == 0)
            return;
        foreach (var own in Of(to))
            own.SetActive(false);
        foreach (var part in incoming)
            part.Transform.SetParent(to.rb.Transform, keepWorldPosition: false);
    }

    private static bool IsWorkingPart(Player vehicle, SceneObject obj) =>
        obj == vehicle.carBack || obj == vehicle.centerOfMass || obj == vehicle.bodyAnimated || obj == vehicle.bodyRagdoll ||
        obj == vehicle.bodyRagdollMovingParts || obj == vehicle.bodyColliders ||
        obj.GetComponentInChildren<Collider>(includeInactive: true) is not null ||
        obj.GetComponentInChildren<Rigidbody>(includeInactive: true) is not null;
}
