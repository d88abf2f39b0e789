using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Platform.Physics;

/// <summary>
/// Keeps the anchor points of both bodies together and lets them turn freely, within an optional
/// cone around <see cref="Joint.Axis"/> and an optional twist about it: the ragdoll joint.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    private BallSocket? socket;
    private ConeLimit? cone;
    private TwistAngle? twist;

    private float coneLimit;
    private float twistLimit;

    /// <summary>Half-angle in degrees that the axis may swing away from its starting direction; 0 = unlimited.</summary>
    public float ConeLimit
    {
        get => coneLimit;
        set { coneLimit = value; Invalidate(); }
    }

    /// <summary>Degrees each way the bodies may twist about the axis; 0 = unlimited.</summary>
    public float TwistLimit
    {
        get => twistLimit;
        set { twistLimit = value; Invalidate(); }
    }

    private protected override void Build(World world, RigidBody connected, RigidBody self)
    {
        var anchor = WorldAnchor.ToJ();
        var axis = WorldAxis.ToJ();
        socket = world.CreateConstraint<BallSocket>(connected, self);
        socket.Initialize(anchor);
        if (ConeLimit > 0)
        {
            cone = world.CreateConstraint<Jitter2.Dynamics.Constraints.ConeLimit>(connected, self);
            cone.Initialize(axis, AngularLimit.FromDegree(0, ConeLimit));
        }
        if (TwistLimit > 0)
        {
            twist = world.CreateConstraint<TwistAngle>(connected, self);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(-TwistLimit, TwistLimit));
        }
    }

    private protected override void Remove(World world)
    {
        foreach (var c in new Constraint?[] { socket, cone, twist })
            if (c is { IsValid: true })
                world.Remove(c);
        socket = null;
        cone = null;
        twist = null;
    }
}
