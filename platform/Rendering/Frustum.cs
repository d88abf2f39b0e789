using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The six planes of a camera's view volume, taken from its view-projection matrix (row-vector
/// convention, clip depth from -w to w), each facing inwards.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane left, right, bottom, top, near, far;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Clip coordinates are dot products of the row vector with the matrix's columns.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = ToPlane(w + x);
        right = ToPlane(w - x);
        bottom = ToPlane(w + y);
        top = ToPlane(w - y);
        near = ToPlane(w + z);
        far = ToPlane(w - z);
    }

    /// <summary>False only when the world box (centre, half-extents) lies wholly outside one plane; a box near a corner may pass.</summary>
    public bool Intersects(Vector3 center, Vector3 extents) =>
        !Outside(left, center, extents) && !Outside(right, center, extents) &&
        !Outside(bottom, center, extents) && !Outside(top, center, extents) &&
        !Outside(near, center, extents) && !Outside(far, center, extents);

    private static bool Outside(in Plane plane, Vector3 center, Vector3 extents) =>
        Vector3.Dot(plane.Normal, center) + plane.D + Vector3.Dot(Vector3.Abs(plane.Normal), extents) < 0;

    private static Plane ToPlane(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
