using System.Numerics;
using Platform.Core;

namespace Game.Props;

/// <summary>
/// Keeps a jointed part from drifting while its object is switched off: the joint is rebuilt from
/// the local pose at the moment the object runs again, so the part goes back to its initial pose
/// while off and returns to where it was one frame after it is switched on.
/// </summary>
public sealed class JointEnablingFix : Component
{
    public Quaternion initialLocalRotation = Quaternion.Identity;
    public Vector3 initialLocalPosition;
    public Quaternion localRotationOnDisable = Quaternion.Identity;
    public Vector3 localPositionOnDisable;
    public bool hasDisabled;

    protected override void Awake()
    {
        initialLocalRotation = Transform.LocalRotation;
        initialLocalPosition = Transform.LocalPosition;
    }

    protected override void OnDisable()
    {
        localRotationOnDisable = Transform.LocalRotation;
        localPositionOnDisable = Transform.LocalPosition;
        Transform.LocalRotation = initialLocalRotation;
        Transform.LocalPosition = initialLocalPosition;
        hasDisabled = true;
    }

    protected override void Update()
    {
        if (!hasDisabled)
            return;
        hasDisabled = false;
        Transform.LocalRotation = localRotationOnDisable;
        Transform.LocalPosition = localPositionOnDisable;
    }
}
