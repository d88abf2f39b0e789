using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.Vehicles;

/// <summary>
/// Rolls a wheel by the distance its object travels: each frame it turns about its own x axis by
/// the travelled distance over the wheel's circumference, so a sliding vehicle's wheels roll.
/// </summary>
public sealed class WheelRotator : Component
{
    public Vector3 lastPos;
    public float radius;

    protected override void Start()
    {
        var renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.GetComponentInChildren<MeshRenderer>();
        if (renderer is not null)
            radius = MaxCornerComponent(renderer.MeshData);
    }

    protected override void Update()
    {
        var position = Transform.Position;
        var distance = Vector3.Distance(position, lastPos);
        if (radius > 0)
            Transform.Rotate(new Vector3(distance * 360f / (2f * MathF.PI * radius), 0, 0));
        lastPos = position;
    }

    /// <summary>The largest of x, y and z of the maximum corner of the mesh's bounds, in mesh units.</summary>
    public static float MaxCornerComponent(MeshData mesh)
    {
        if (mesh.Positions.Length == 0)
            return 0f;
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
            max = Vector3.Max(max, p);
        return MathF.Max(max.X, MathF.Max(max.Y, max.Z));
    }
}
