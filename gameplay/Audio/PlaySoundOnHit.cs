using System.Numerics;
using Game.View;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;

namespace Game.Audio;

/// <summary>
/// A prop that knocks when something hits it: louder for harder hits, through the sound
/// manager's crate limit. With <see cref="singleHit"/> only its first hit counts, even when the
/// limit kept that one silent.
/// </summary>
public sealed class PlaySoundOnHit : Component
{
    /// <summary>The impulse per second of fixed step that gives a full-volume knock.</summary>
    public const float FullStrengthImpulseRate = 30000f;

    public bool wasHit;

    /// <summary>The prop's own source; the object's (or a new one) when a level sets none.</summary>
    public AudioSource? audioSource;

    public bool singleHit;

    protected override void Awake() => audioSource ??= PropSource.Of(SceneObject);

    protected override void OnCollisionEnter(Collision collision) => OnHit(collision.Collider.Layer, collision.Impulse);

    internal void OnHit(int otherLayer, Vector3 impulse)
    {
        if (wasHit || (otherLayer != LayersUtility.PlayerLayer && otherLayer != LayersUtility.DefaultLayer))
            return;
        var strength = Math.Clamp(impulse.Length() / Engine.Time.FixedDeltaTime / FullStrengthImpulseRate, 0f, 1f);
        if (audioSource is not null)
            SoundManager.Instance?.PlayCrateSound(audioSource, 0.2f + 0.8f * strength);
        if (singleHit)
            wasHit = true;
    }
}
