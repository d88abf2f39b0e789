namespace Game.Haptics;

/// <summary>One designer pattern: the same vibration for each kind of device.</summary>
public sealed class VibrationPresetItem
{
    public Vibration.VibrationType Type;

    /// <summary>The iOS haptic pattern text.</summary>
    public string AHAPFile = "";

    public WaveForm WaveFormAsset = new();

    public RumbleWaveForm RumbleWaveFormAsset = new();
}
