using System.Numerics;
using Platform.Core;

namespace Platform.CameraRig;

/// <summary>Circles the follow target: the offset turned about world up by <see cref="HorizontalAxisValue"/> degrees.</summary>
public sealed class OrbitalBody : CameraBody
{
    public Vector3 Offset { get; set; } = new(0, 4, -10);

    /// <summary>Degrees around the target; any value, read and written by the win camera's rotator.</summary>
    public float HorizontalAxisValue { get; set; }

    public override Vector3 PositionFor(VirtualCamera camera, Transform follow, Quaternion rotation) =>
        follow.Position + Vector3.Transform(Offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, HorizontalAxisValue * MathUtil.Deg2Rad));
}
