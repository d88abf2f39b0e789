using System.Numerics;

namespace Platform.Physics;

/// <summary>The nearest collider a ray met.</summary>
/// <param name="Point">World-space hit point.</param>
/// <param name="Normal">World-space surface normal at the hit point.</param>
/// <param name="Distance">Distance from the ray's origin, in world units.</param>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Core.Transform Transform => Collider.Transform;
}
