using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// Base of the joints: ties the rigid body on this object to <see cref="ConnectedBody"/>, or to
/// the world when that is null. The joint is built from the bodies' poses at the moment both
/// bodies exist, and rebuilt when one of them is re-created.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;

    /// <summary>The other body; null ties the joint to a fixed point in the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Invalidate(); }
    }

    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; Invalidate(); }
    }

    /// <summary>The joint's main axis in this object's local space.</summary>
    public Vector3 Axis
    {
        get => axis;
        set { axis = value; Invalidate(); }
    }

    internal bool IsBuilt { get; private set; }

    private RigidBody? own;
    private RigidBody? other;

    /// <summary>The pivot in world space.</summary>
    protected Vector3 WorldAnchor => Transform.TransformPoint(Anchor);

    protected Vector3 WorldAxis
    {
        get
        {
            var axis = Transform.TransformDirection(Axis);
            return axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        }
    }

    /// <summary>Changing the joint's set-up rebuilds it before the next step, from the bodies' poses then.</summary>
    protected void Invalidate()
    {
        if (IsEnabledCalled)
            Engine.Physics.RebuildJoint(this);
    }

    internal bool Uses(RigidBody body) => IsBuilt && (own == body || other == body);

    internal bool TryBuild(World world)
    {
        if (IsBuilt)
            return true;
        var rb = GetComponent<Rigidbody>();
        if (rb?.Handle is not { } ownHandle)
            return false;
        RigidBody connected;
        if (ConnectedBody is null)
            connected = world.NullBody;
        else if (ConnectedBody.Handle is { } otherHandle)
            connected = otherHandle.Body;
        else
            return false;
        own = ownHandle.Body;
        other = connected;
        Build(world, connected, own);
        IsBuilt = true;
        Engine.Physics.TieBodies(own, connected);
        own.SetActivationState(true);
        if (connected != world.NullBody)
            connected.SetActivationState(true);
        return true;
    }

    internal void Teardown(World world)
    {
        if (!IsBuilt)
            return;
        IsBuilt = false;
        Remove(world);
        if (own is not null && other is not null)
            Engine.Physics.UntieBodies(own, other);
        own = null;
        other = null;
    }

    /// <summary>Creates the solver constraints between <paramref name="connected"/> (first) and this object's body (second).</summary>
    private protected abstract void Build(World world, RigidBody connected, RigidBody self);

    private protected abstract void Remove(World world);

    protected internal override void OnEnable() => Engine.Physics.AddJoint(this);

    protected internal override void OnDisable() => Engine.Physics.RemoveJoint(this);
}
