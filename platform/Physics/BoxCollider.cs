using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Edge lengths in the object's local units.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value)
                return;
            size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Max(size * scale, new Vector3(1e-4f));
        return new ColliderBoxShape(this, s.ToJ());
    }
}
