using Game.Audio;
using Game.Haptics;
using Platform.Haptics;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;
using Platform.Tweening;

namespace Game.Props;

/// <summary>A spring board that kicks once when the character enters it: its hinge motor runs for half a second.</summary>
public sealed class SpringCatapult : Component
{
    /// <summary>Seconds of game time from the entry to the motor switching on, and to it switching off.</summary>
    public const float MotorOnDelay = 0.1f;
    public const float MotorOffDelay = 0.6f;

    public AudioSource? audioSource;
    public SceneObject? rotationObject;
    public bool wasActivated;

    /// <summary>Asked to play the spring sound on the board's source; the sound system listens.</summary>
    public static event Action<AudioSource?>? SpringSoundRequested;

    /// <summary>Asked for the success vibration of the kick; the haptics listen.</summary>
    public static event Action? SuccessHapticRequested;

    protected override void OnTriggerEnter(Collider other)
    {
        if (wasActivated || !CharacterTrigger.IsCharacter(other))
            return;
        wasActivated = true;
        PlaySpringSound();
        PlaySuccessHaptic();
        this.DelayedCall(MotorOnDelay, () => SetMotor(true));
        this.DelayedCall(MotorOffDelay, () => SetMotor(false));
    }

    private void SetMotor(bool on)
    {
        if (rotationObject?.GetComponent<HingeJoint>() is { } hinge)
            hinge.UseMotor = on;
    }

    private void PlaySpringSound()
    {
        SpringSoundRequested?.Invoke(audioSource);
        if (audioSource is not null)
            SoundManager.Instance?.PlaySpringSound(audioSource);
    }

    private static void PlaySuccessHaptic()
    {
        SuccessHapticRequested?.Invoke();
        Vibration.Haptic(HapticType.Success);
    }
}
