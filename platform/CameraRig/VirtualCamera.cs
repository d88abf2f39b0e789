using System.Numerics;
using Platform.Core;

namespace Platform.CameraRig;

/// <summary>
/// A camera the rig can show. The enabled one with the highest <see cref="Priority"/> is live
/// (on a tie, the one whose priority was set last). Without a body it stands where its object
/// stands; with a look-at target it turns to it.
/// </summary>
public sealed class VirtualCamera : Component
{
    private int priority = 10;

    public int Priority
    {
        get => priority;
        set
        {
            priority = value;
            // A camera not yet on an object is stamped when it is enabled.
            if (IsAttached)
                PriorityStamp = Engine.GetSystem<CameraRigSystem>().NextPriorityStamp();
        }
    }

    internal long PriorityStamp { get; private set; }

    public Transform? LookAt { get; set; }

    public Transform? Follow { get; set; }

    public float FieldOfView { get; set; } = 60f;

    public CameraBody? Body => GetComponent<CameraBody>();

    /// <summary>Where this camera would put the game camera now.</summary>
    public CameraState Evaluate()
    {
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        if (Follow is not null && !Follow.SceneObject.IsDestroyed && Body is { } body)
            position = body.PositionFor(this, Follow, rotation);
        if (LookAt is not null && !LookAt.SceneObject.IsDestroyed)
        {
            var forward = LookAt.Position - position;
            if (forward.LengthSquared() > 1e-8f)
                rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
            // A framing body stands behind the target along the aim it has just taken.
            if (Follow is not null && Body is FramingBody framing)
                position = framing.PositionFor(this, Follow, rotation);
        }
        Transform.SetPositionAndRotation(position, rotation);
        return new CameraState(position, rotation, FieldOfView);
    }

    protected internal override void OnEnable()
    {
        var rig = Engine.GetSystem<CameraRigSystem>();
        PriorityStamp = rig.NextPriorityStamp();
        rig.Register(this);
    }

    protected internal override void OnDisable() => Engine.GetSystem<CameraRigSystem>().Unregister(this);
}
