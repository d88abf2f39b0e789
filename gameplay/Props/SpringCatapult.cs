using Game.Audio;
using Game.Haptics;
using Platform.Audio;
using Platform.Core;
using Platform.Haptics;
using Platform.Physics;
using Platform.Tweening;

namespace Game.Props;

/// <summary>A spring board that kicks once when the character enters it: its hinge motor runs for half a second.</summary>
public sealed class SpringCatapult : Component
{
    /// <summary>Seconds of game time from the entry to the motor switching on, and to it switching off.</summary>
    public const float MotorOnDelay = 0.1f;
    public const float MotorOffDelay = 0.6f;

    /// <summary>The board's own source; the object's (or a new one) when a level sets none.</summary>
    public AudioSource? audioSource;
    public SceneObject? rotationObject;
    public bool wasActivated;

    protected override void Awake() => audioSource ??= PropSource.Of(SceneObject);

    protected override void OnTriggerEnter(Collider other)
    {
        if (wasActivated || !CharacterTrigger.IsCharacter(other))
            return;
        wasActivated = true;
        if (audioSource is not null)
            SoundManager.Instance?.PlaySpringSound(audioSource);
        Vibration.Haptic(HapticType.Success);
        this.DelayedCall(MotorOnDelay, () => SetMotor(true));
        this.DelayedCall(MotorOffDelay, () => SetMotor(false));
    }

    private void SetMotor(bool on)
    {
        if (rotationObject?.GetComponent<HingeJoint>() is { } hinge)
            hinge.UseMotor = on;
    }
}
