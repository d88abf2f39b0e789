using Platform.Core;
using Platform.Haptics;

namespace Game.Haptics;

/// <summary>
/// The game's gate in front of the haptics: every request passes only while the player's
/// vibration switch is on. One per level, for its win and fail patterns.
/// </summary>
public sealed class Vibration : Component
{
    public enum VibrationType
    {
        Win = 0,
        Fail = 1,
    }

    /// <summary>The level's patterns; the built-in ones when a level sets none.</summary>
    public VibrationPresets? vibrationPresets;

    /// <summary>The player's switch, for the current engine; false before any vibration button ran.</summary>
    public static bool vibrationEnabled
    {
        get => Switch?.Enabled ?? false;
        set
        {
            if (Switch is { } s)
                s.Enabled = value;
        }
    }

    private static VibrationSwitch? Switch => Engine.Current?.GetSystem<VibrationSwitch>();

    private static IHaptics? Device => Engine.Current?.GetSystem<HapticsLog>();

    /// <summary>A predefined haptic on the default controller, with no plain-vibration fallback and no rumble.</summary>
    public static void Haptic(HapticType hapticType)
    {
        if (vibrationEnabled)
            Device?.Play(hapticType, vibrateFallback: false, alsoRumble: false, controllerId: -1);
    }

    public static void ContinuousHaptic(float intensity, float sharpness, float duration, HapticType fallbackOldiOS = HapticType.LightImpact,
        SceneObject? host = null, bool alsoRumble = false, int controllerID = -1, bool threaded = true, bool fullIntensity = true)
    {
        if (vibrationEnabled)
            Device?.StartContinuous(intensity, sharpness, duration, fallbackOldiOS, host, alsoRumble, controllerID, threaded, fullIntensity);
    }

    /// <summary>Stops a continuous haptic whatever the switch, so turning the switch off never leaves one running.</summary>
    public static void StopContinuousHaptic(bool alsoRumble = false) => Device?.StopContinuous(alsoRumble);

    /// <summary>Plays the first preset of <paramref name="type"/>; designer patterns ignore the switch.</summary>
    /// <exception cref="InvalidOperationException">The presets hold no item of that type.</exception>
    public void PlayAdvancedVibration(VibrationType type)
    {
        var presets = vibrationPresets ??= VibrationPresets.CreateDefault();
        var item = presets.vibrationPresets.First(p => p.Type == type);
        var rumble = item.RumbleWaveFormAsset;
        Engine.GetSystem<HapticsLog>().PlayAdvanced(item.AHAPFile, item.WaveFormAsset.timings, item.WaveFormAsset.amplitudes, -1,
            rumble.timings, rumble.lowFrequencyAmplitudes, rumble.highFrequencyAmplitudes, -1, HapticType.LightImpact);
    }

    protected override void Awake() => vibrationPresets ??= VibrationPresets.CreateDefault();
}
