using System.Numerics;
using Platform.Core;

namespace Platform.CameraRig;

/// <summary>Stands <see cref="CameraDistance"/> behind the tracked point along the camera's own view direction.</summary>
public sealed class FramingBody : CameraBody
{
    public float CameraDistance { get; set; } = 10f;

    /// <summary>Offset of the tracked point from the follow target, in world units.</summary>
    public Vector3 TrackedObjectOffset { get; set; }

    public override Vector3 PositionFor(VirtualCamera camera, Transform follow, Quaternion rotation) =>
        follow.Position + TrackedObjectOffset - Vector3.Transform(Vector3.UnitZ, rotation) * CameraDistance;
}
