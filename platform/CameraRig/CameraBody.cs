using System.Numerics;
using Platform.Core;

namespace Platform.CameraRig;

/// <summary>Places a virtual camera relative to its follow target; sits on the virtual camera's object.</summary>
public abstract class CameraBody : Component
{
    /// <summary>The camera position for this frame; <paramref name="rotation"/> is the camera's current aim.</summary>
    public abstract Vector3 PositionFor(VirtualCamera camera, Transform follow, Quaternion rotation);
}
