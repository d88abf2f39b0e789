using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A capsule along the shape's local y axis; <paramref name="length"/> is the straight part between the caps.</summary>
internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}
