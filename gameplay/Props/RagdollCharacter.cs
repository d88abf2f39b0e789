using Game.UI;
using Platform.Core;
using Platform.Physics;

namespace Game.Props;

/// <summary>An office person: a ragdoll that sleeps until something hits it, and pays once when first hit.</summary>
public sealed class RagdollCharacter : Component
{
    public const int HitReward = 1000;

    public bool sleepOnStart = true;
    public bool wasHit;

    protected override void Start()
    {
        if (!sleepOnStart)
            return;
        foreach (var body in GetComponentsInChildren<Rigidbody>(includeInactive: true))
            body.Sleep();
    }

    protected override void OnCollisionEnter(Collision collision) => OnCharacterCollision(collision);

    /// <summary>A collision begin on the person's object (its own collider or one its rigid body carries).</summary>
    public void OnCharacterCollision(Collision collision)
    {
        if (wasHit || !CharacterTrigger.IsDefault(collision.Collider))
            return;
        wasHit = true;
        if (GetComponentInChildren<Rigidbody>(includeInactive: true) is { } body)
            GUIController.Instance?.PlayPointsFx(HitReward, body);
    }
}
