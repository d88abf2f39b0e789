using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;

namespace Game.Audio;

/// <summary>A ragdoll part that thuds when it hits something faster than 10 units per second.</summary>
public sealed class PlayCharacterSoundOnHit : Component
{
    /// <summary>Hits with colliders of this layer (the ragdoll's own parts) make no sound.</summary>
    public const int IgnoredLayer = 16;

    public AudioSource? audioSource;

    protected override void Awake() => audioSource ??= PropSource.Of(SceneObject);

    protected override void OnCollisionEnter(Collision collision) => OnHit(collision.Collider.Layer, collision.RelativeVelocity);

    internal void OnHit(int otherLayer, Vector3 relativeVelocity)
    {
        if (otherLayer == IgnoredLayer || relativeVelocity.LengthSquared() <= 100f)
            return;
        if (audioSource is not null)
            SoundManager.Instance?.PlayCharacterHitSound(audioSource);
    }
}
