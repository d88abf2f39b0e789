namespace Platform.Physics;

/// <summary>How a force or torque passed to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, integrated over the next step; scaled by the inverse mass.</summary>
    Force,

    /// <summary>An instant change of momentum; scaled by the inverse mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, independent of the mass.</summary>
    VelocityChange,

    /// <summary>A continuous acceleration over the next step, independent of the mass.</summary>
    Acceleration,
}
