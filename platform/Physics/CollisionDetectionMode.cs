namespace Platform.Physics;

/// <summary>How a rigid body is kept from passing through thin obstacles at speed.</summary>
public enum CollisionDetectionMode
{
    Discrete,

    /// <summary>Speculative contacts are generated ahead of the body along its velocity.</summary>
    Continuous,

    /// <summary>As <see cref="Continuous"/>; the solver makes no distinction between the two continuous modes.</summary>
    ContinuousDynamic,
}
