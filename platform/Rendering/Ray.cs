using System.Numerics;

namespace Platform.Rendering;

/// <summary>A half-line in world space: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }

    /// <summary>Always of unit length, so distances along the ray are world units.</summary>
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Distance along the ray to a plane (System.Numerics form: dot(normal, p) + d = 0). False when
    /// the ray runs parallel to the plane or the plane lies behind the origin.
    /// </summary>
    public bool Intersect(Plane plane, out float distance)
    {
        var denominator = Vector3.Dot(plane.Normal, Direction);
        distance = 0;
        if (MathF.Abs(denominator) < 1e-7f)
            return false;
        distance = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / denominator;
        return distance >= 0;
    }

    /// <summary>Where the ray meets the horizontal plane y = <paramref name="height"/>, if it does in front of the origin.</summary>
    public bool IntersectHorizontal(float height, out Vector3 point)
    {
        if (Intersect(new Plane(Vector3.UnitY, -height), out var distance))
        {
            point = GetPoint(distance);
            return true;
        }
        point = default;
        return false;
    }

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
