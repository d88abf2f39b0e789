using System.Numerics;
using Platform.Core;

namespace Platform.CameraRig;

/// <summary>Keeps a fixed world offset from the follow target.</summary>
public sealed class FollowBody : CameraBody
{
    public Vector3 FollowOffset { get; set; } = new(0, 3, -8);

    public override Vector3 PositionFor(VirtualCamera camera, Transform follow, Quaternion rotation) => follow.Position + FollowOffset;
}
