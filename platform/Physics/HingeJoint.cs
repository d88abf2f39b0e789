using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Platform.Physics;

/// <summary>
/// Lets the body turn about <see cref="Joint.Axis"/> through the anchor only, with optional
/// limits and a motor that can be switched on and off while running.
/// </summary>
/// <remarks>A positive motor velocity turns this body counter-clockwise about the axis (right-hand rule) relative to the connected body.</remarks>
public sealed class HingeJoint : Joint
{
    private Jitter2.Dynamics.Constraints.HingeJoint? hinge;
    private bool useMotor;
    private float motorTargetVelocity;
    private float motorForce = 100f;

    public bool UseMotor
    {
        get => useMotor;
        set { useMotor = value; ApplyMotor(); }
    }

    /// <summary>Target speed in degrees per second.</summary>
    public float MotorTargetVelocity
    {
        get => motorTargetVelocity;
        set { motorTargetVelocity = value; ApplyMotor(); }
    }

    /// <summary>The largest torque the motor applies to reach its speed, newton-metres.</summary>
    public float MotorForce
    {
        get => motorForce;
        set { motorForce = value; ApplyMotor(); }
    }

    private bool useLimits;
    private float minAngle = -90f;
    private float maxAngle = 90f;

    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; Invalidate(); }
    }

    /// <summary>Limits in degrees from the angle at which the joint was built.</summary>
    public float MinAngle
    {
        get => minAngle;
        set { minAngle = value; Invalidate(); }
    }

    public float MaxAngle
    {
        get => maxAngle;
        set { maxAngle = value; Invalidate(); }
    }

    /// <summary>The angle turned since the joint was built, in degrees.</summary>
    public float Angle => hinge is { } h ? (float)h.HingeAngle.Angle.Degree : 0f;

    private protected override void Build(World world, RigidBody connected, RigidBody self)
    {
        var limit = UseLimits ? AngularLimit.FromDegree(MinAngle, MaxAngle) : AngularLimit.Full;
        hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, connected, self, WorldAnchor.ToJ(), WorldAxis.ToJ(), limit, JointDrive.Motor);
        ApplyMotor();
    }

    private protected override void Remove(World world)
    {
        if (hinge is { } h && h.BallSocket.IsValid)
            h.Remove();
        hinge = null;
    }

    private void ApplyMotor()
    {
        if (hinge?.Motor is not { IsValid: true } motor)
            return;
        motor.IsEnabled = useMotor;
        motor.TargetVelocity = motorTargetVelocity * MathF.PI / 180f;
        motor.MaximumTorque = useMotor ? motorForce : 0f;
        if (useMotor)
        {
            hinge.Body1.SetActivationState(true);
            hinge.Body2.SetActivationState(true);
        }
    }
}
