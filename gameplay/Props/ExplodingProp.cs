using System.Numerics;
using Game.Audio;
using Game.Effects;
using Game.Haptics;
using Game.Launch;
using Platform.Audio;
using Platform.Core;
using Platform.Haptics;
using Platform.Physics;
using Platform.Tweening;

namespace Game.Props;

/// <summary>A barrel that explodes once when the character enters it, throwing the vehicle and flying off.</summary>
public sealed class ExplodingProp : Component
{
    public static readonly Vector3 ExplosionOffset = new(0, -1, 2);
    public const float FlyHeight = 100f;
    public const float FlySeconds = 3f;

    /// <summary>The barrel's own source; the object's (or a new one) when a level sets none.</summary>
    public AudioSource? audioSource;
    public float explosionForce = 100f;
    public float explosionRadius = 10f;
    public float upwardsModifier = 0.1f;
    public bool hasExploded;
    public Collider? col;

    protected override void Awake()
    {
        col ??= GetComponent<Collider>();
        audioSource ??= PropSource.Of(SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasExploded || !CharacterTrigger.IsCharacter(other))
            return;
        hasExploded = true;
        if (audioSource is not null)
            SoundManager.Instance?.PlayExplosionSound(audioSource);
        Vibration.Haptic(HapticType.LightImpact);
        var position = Transform.Position;
        // The vehicle's body is a child of the player object; fall back to one on the object itself.
        var player = Player.Instance;
        (player?.rb ?? player?.GetComponent<Rigidbody>())?.AddExplosionForce(
            explosionForce, position + ExplosionOffset, explosionRadius, upwardsModifier, ForceMode.Impulse);
        if (ParticleEffectsSystem.Instance is { effectBigExplosion: { } effect } effects)
            effects.InstantiateEffect(effect, position);
        FlyAway(position);
    }

    private void FlyAway(Vector3 from)
    {
        if (col is not null)
            col.Enabled = false;
        var rx = Engine.Random.NextSingle() * 0.4f - 0.2f;
        var rz = Engine.Random.NextSingle() * 0.4f - 0.2f;
        var obj = SceneObject;
        Transform.TweenPosition(new Vector3(from.X + FlyHeight * rx, from.Y + FlyHeight, from.Z + FlyHeight * rz), FlySeconds)
            .OnComplete(() =>
            {
                if (!obj.IsDestroyed)
                    obj.Destroy();
            });
    }
}
