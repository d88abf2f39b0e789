namespace Game.Haptics;

/// <summary>A gamepad rumble: segment lengths in milliseconds and the two motors' amplitudes, 0 to 255.</summary>
public sealed class RumbleWaveForm
{
    public long[] timings = [];
    public int[] lowFrequencyAmplitudes = [];
    public int[] highFrequencyAmplitudes = [];
}
