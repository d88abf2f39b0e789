using Platform.Core;

namespace Platform.Haptics;

/// <summary>
/// The device's vibration motor: predefined haptics, a continuous haptic and advanced patterns.
/// Requests return at once; nothing here throws for a device without a motor.
/// </summary>
/// <remarks>Main thread only.</remarks>
public interface IHaptics
{
    /// <param name="vibrateFallback">Play a plain vibration where the type is not supported.</param>
    /// <param name="controllerId">The gamepad to rumble; -1 for the default one.</param>
    void Play(HapticType type, bool vibrateFallback, bool alsoRumble, int controllerId);

    /// <param name="intensity">0 to 1.</param>
    /// <param name="sharpness">0 to 1.</param>
    /// <param name="duration">Seconds.</param>
    /// <param name="fallback">Played instead on devices without continuous haptics.</param>
    /// <param name="host">The object whose routine drives the haptic; null for none.</param>
    void StartContinuous(float intensity, float sharpness, float duration, HapticType fallback, SceneObject? host,
        bool alsoRumble, int controllerId, bool threaded, bool fullIntensity);

    void StopContinuous(bool alsoRumble);

    /// <summary>
    /// Plays a pattern: each platform picks its own form of it. Timings are milliseconds;
    /// amplitudes 0 to 255; a repeat index of -1 plays once.
    /// </summary>
    void PlayAdvanced(string iosPattern, long[] androidTimings, int[] androidAmplitudes, int androidRepeat,
        long[] rumbleTimings, int[] rumbleLowAmplitudes, int[] rumbleHighAmplitudes, int rumbleRepeat, HapticType fallback);
}
