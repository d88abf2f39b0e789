namespace Platform.Rendering;

/// <summary>
/// The built-in shapes, unit sized and centred on the origin: a 1-unit cube; a sphere of diameter
/// 1; a capsule and a cylinder of diameter 1 and height 2 along y; a 10 × 10 plane in x-z facing
/// +y; a 1 × 1 quad in x-y facing -z (towards a camera that looks along +z).
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
