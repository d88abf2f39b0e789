using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in the object's local units, scaled by the largest axis of its scale.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value)
                return;
            radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new ColliderSphereShape(this, MathF.Max(radius * s, 1e-4f));
    }
}
