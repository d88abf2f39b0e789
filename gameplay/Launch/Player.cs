using System.Numerics;
using Game.LevelFlow;
using Platform.Core;
using Platform.Physics;

namespace Game.Launch;

/// <summary>
/// The vehicle with its character. While aiming it is kinematic and shows the animated body;
/// at the launch it becomes a free rigid body carrying the ragdoll.
/// </summary>
public sealed class Player : Singleton<Player>
{
    public SceneObject? carBack;
    public SceneObject? centerOfMass;
    public SceneObject? bodyAnimated;
    public SceneObject? bodyRagdoll;
    public SceneObject? bodyRagdollMovingParts;
    public Rigidbody? rb;
    public SceneObject? bodyColliders;

    /// <summary>The body's speed divided by the physics step length, as the rest test compares it.</summary>
    public float Speed => rb is null ? 0f : rb.Velocity.Length() / Engine.Time.FixedDeltaTime;

    /// <summary>Horizontal distance from the vehicle (or its body) to the grab point at its back.</summary>
    public float GetGrabPointOffset(bool usingBody)
    {
        if (carBack is null)
            return 0f;
        var from = usingBody && rb is not null ? rb.Transform.Position : Transform.Position;
        var to = carBack.Transform.Position;
        return new Vector2(from.X - to.X, from.Z - to.Z).Length();
    }

    public void PrepareForShooting()
    {
        if (rb is not null)
        {
            rb.IsKinematic = false;
            rb.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        }
        bodyAnimated?.SetActive(false);
        bodyRagdoll?.SetActive(true);
        bodyRagdollMovingParts?.SetActive(true);
    }

    public void SetBodyKinematic(bool enabled)
    {
        if (rb is not null)
        {
            rb.IsKinematic = enabled;
            rb.UseGravity = !enabled;
        }
        bodyColliders?.SetActive(!enabled);
    }

    protected override void Awake()
    {
        if (centerOfMass is not null && rb is not null)
            rb.CenterOfMass = centerOfMass.Transform.LocalPosition;
        bodyAnimated?.SetActive(true);
        bodyRagdoll?.SetActive(false);
        bodyRagdollMovingParts?.SetActive(false);
    }
}
