using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// Puts its object under physics: the object's colliders, and those of descendants without a
/// rigid body of their own, form one body. The body exists while the component is enabled and
/// active; values set before that are applied when it is created.
/// </summary>
/// <remarks>
/// Vectors are in world space unless a member says local. After every physics step the pose of
/// an awake dynamic body is written to the transform; moving the transform teleports the body
/// before the next step.
/// </remarks>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private Vector3 centerOfMass;
    private bool isKinematic;
    private bool useGravity = true;
    private float drag;
    private float angularDrag = 0.05f;
    private CollisionDetectionMode collisionDetection;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;
    private bool sleepRequested;

    internal PhysicsBody? Handle { get; set; }

    internal bool HasExplicitCenterOfMass { get; private set; }

    /// <summary>A pose passed to <see cref="MovePosition"/>/<see cref="MoveRotation"/>, reached during the next step.</summary>
    internal Vector3? MoveTarget { get; private set; }

    internal Quaternion? RotateTarget { get; private set; }

    private RigidBody? Body => Handle?.Body;

    /// <summary>Mass in kilograms, at least 1e-7 (smaller values, as a level may hold, are raised to that); the inertia follows from the colliders' shapes.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) ? MathF.Max(value, 1e-7f) : 1f;
            ApplyMass();
        }
    }

    /// <summary>
    /// The point the body turns about, in the object's local space. Until set it is the
    /// volume-weighted centre of the colliders; <see cref="ResetCenterOfMass"/> goes back to that.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => HasExplicitCenterOfMass || Handle is null ? centerOfMass : Handle.ComOffset / SafeScale();
        set
        {
            centerOfMass = value;
            HasExplicitCenterOfMass = true;
            if (Handle is not null)
                Engine.Physics.RebuildShapes(Handle);
        }
    }

    public void ResetCenterOfMass()
    {
        HasExplicitCenterOfMass = false;
        if (Handle is not null)
            Engine.Physics.RebuildShapes(Handle);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body?.Position.ToNumerics() ?? Transform.TransformPoint(centerOfMass);

    /// <summary>A kinematic body ignores forces and gravity, follows its transform or <see cref="MovePosition"/>, and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            if (Body is { } body)
            {
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
                ApplySettings();
                body.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is { } body)
                body.AffectedByGravity = value && !isKinematic;
        }
    }

    /// <summary>Linear damping per second: the velocity is divided by (1 + drag × step) every step.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0, value); ApplySettings(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0, value); ApplySettings(); }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => collisionDetection;
        set
        {
            collisionDetection = value;
            if (Body is { } body)
                body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Linear velocity of the centre of mass, units per second. Setting it wakes the body; a kinematic body ignores it.</summary>
    public Vector3 Velocity
    {
        get => Body is { } body ? body.Velocity.ToNumerics() : pendingVelocity;
        set
        {
            if (Body is not { } body)
            {
                pendingVelocity = value;
                return;
            }
            if (isKinematic)
                return;
            body.Velocity = value.ToJ();
            body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? body.AngularVelocity.ToNumerics() : pendingAngularVelocity;
        set
        {
            if (Body is not { } body)
            {
                pendingAngularVelocity = value;
                return;
            }
            if (isKinematic)
                return;
            body.AngularVelocity = value.ToJ();
            body.SetActivationState(true);
        }
    }

    /// <summary>World position of the object's origin as the physics has it; setting it teleports body and transform.</summary>
    public Vector3 Position
    {
        get => Handle?.TransformOrigin ?? Transform.Position;
        set
        {
            Transform.Position = value;
            SyncFromTransform();
        }
    }

    public Quaternion Rotation
    {
        get => Body?.Orientation.ToNumerics() ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            SyncFromTransform();
        }
    }

    /// <summary>True while the body is deactivated; a contact with an awake body or a force wakes it.</summary>
    public bool IsSleeping => Body is { } body ? !body.IsActive : sleepRequested;

    public void Sleep()
    {
        if (Body is { } body)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(false);
        }
        else
        {
            sleepRequested = true;
        }
    }

    public void WakeUp()
    {
        sleepRequested = false;
        Body?.SetActivationState(true);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step, pushing what is in the way; a dynamic body is teleported.</summary>
    public void MovePosition(Vector3 position)
    {
        if (isKinematic && Handle is not null)
            MoveTarget = position;
        else
            Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic && Handle is not null)
            RotateTarget = Quaternion.Normalize(rotation);
        else
            Rotation = rotation;
    }

    internal void ClearMoveTargets()
    {
        MoveTarget = null;
        RotateTarget = null;
    }

    /// <summary>Applies a force at the centre of mass. Does nothing on a kinematic body or before the body exists.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } body || isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                body.Force += force.ToJ();
                break;
            case ForceMode.Acceleration:
                body.Force += (force * mass).ToJ();
                break;
            case ForceMode.Impulse:
                body.Velocity += (force / mass).ToJ();
                break;
            case ForceMode.VelocityChange:
                body.Velocity += force.ToJ();
                break;
        }
        body.SetActivationState(true);
    }

    /// <summary>Applies a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } body || isKinematic)
            return;
        AddForce(force, mode);
        var arm = position - body.Position.ToNumerics();
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>Applies a torque about world axes (newton-metres for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } body || isKinematic)
            return;
        var t = torque.ToJ();
        switch (mode)
        {
            case ForceMode.Force:
                body.Torque += t;
                break;
            case ForceMode.Acceleration:
                body.Torque += ApplyInertia(body, t);
                break;
            case ForceMode.Impulse:
                body.AngularVelocity += JVector.Transform(t, body.Data.InverseInertiaWorld);
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += t;
                break;
        }
        body.SetActivationState(true);
    }

    /// <summary>
    /// Pushes the body away from an explosion. The strength falls off linearly from
    /// <paramref name="explosionForce"/> at the explosion to zero at <paramref name="explosionRadius"/>,
    /// measured to the nearest point of the body's colliders (its centre without colliders); beyond
    /// the radius nothing happens, and a radius of 0 means no falloff. The direction runs from the
    /// explosion, moved down by <paramref name="upwardsModifier"/>, to the centre of mass.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Handle is not { } handle || isKinematic)
            return;
        var center = handle.Body.Position.ToNumerics();
        var closest = handle.Body.Shapes.Count > 0 ? handle.ShapeBounds().ClosestPoint(explosionPosition) : center;
        var distance = Vector3.Distance(closest, explosionPosition);
        var falloff = 1f;
        if (explosionRadius > 0)
        {
            if (distance > explosionRadius)
                return;
            falloff = 1f - distance / explosionRadius;
        }
        var origin = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var direction = center - origin;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    private static JVector ApplyInertia(RigidBody body, JVector torque)
    {
        var inverse = body.Data.InverseInertiaWorld.ToMatrix();
        return JMatrix.Inverse(inverse, out var inertia) ? JVector.Transform(torque, inertia) : JVector.Zero;
    }

    private Vector3 SafeScale()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        return new Vector3(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);
    }

    private void SyncFromTransform()
    {
        if (Handle is not { } handle)
            return;
        handle.Teleport(Transform.Position, Transform.Rotation);
        handle.Body.SetActivationState(true);
    }

    /// <summary>Applies the stored settings to a newly created body.</summary>
    internal void Configure(RigidBody body)
    {
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.EnableCcd = collisionDetection != CollisionDetectionMode.Discrete;
        ApplySettings();
    }

    /// <summary>Hands over what was set before the body existed, once its shapes are built.</summary>
    internal void ApplyPending()
    {
        if (Body is not { } body)
            return;
        if (!isKinematic)
        {
            body.Velocity = pendingVelocity.ToJ();
            body.AngularVelocity = pendingAngularVelocity.ToJ();
        }
        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
        if (sleepRequested)
        {
            sleepRequested = false;
            body.SetActivationState(false);
        }
    }

    /// <summary>Carries velocities over a disable so they come back when the body is re-created.</summary>
    internal void KeepState()
    {
        if (Body is not { } body)
            return;
        pendingVelocity = body.Velocity.ToNumerics();
        pendingAngularVelocity = body.AngularVelocity.ToNumerics();
    }

    internal void ApplyMass()
    {
        if (Body is { } body && !isKinematic)
            body.SetMassInertia(mass);
    }

    private void ApplySettings()
    {
        if (Body is not { } body)
            return;
        body.AffectedByGravity = useGravity && !isKinematic;
        if (!isKinematic)
            body.SetMassInertia(mass);
        var dt = Engine.Time.FixedDeltaTime;
        var (defaultLinear, defaultAngular) = Engine.Physics.DefaultDamping;
        body.Damping = (
            drag > 0 ? drag * dt / (1 + drag * dt) : defaultLinear,
            angularDrag > 0 ? angularDrag * dt / (1 + angularDrag * dt) : defaultAngular);
    }

    protected internal override void OnEnable() => Engine.Physics.AddRigidbody(this);

    protected internal override void OnDisable() => Engine.Physics.RemoveRigidbody(this);
}
