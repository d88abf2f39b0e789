using System.Numerics;
using Game.View;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;

namespace Game.Audio;

/// <summary>
/// A ragdoll part that thuds when it hits something faster than 10 units per second, except the
/// character layer (the ragdoll's own parts).
/// </summary>
public sealed class PlayCharacterSoundOnHit : Component
{
    public AudioSource? audioSource;

    protected override void Awake() => audioSource ??= PropSource.Of(SceneObject);

    protected override void OnCollisionEnter(Collision collision) => OnHit(collision.Collider.Layer, collision.RelativeVelocity);

    internal void OnHit(int otherLayer, Vector3 relativeVelocity)
    {
        if (otherLayer == LayersUtility.CharacterLayer || relativeVelocity.LengthSquared() <= 100f)
            return;
        if (audioSource is not null)
            SoundManager.Instance?.PlayCharacterHitSound(audioSource);
    }
}
