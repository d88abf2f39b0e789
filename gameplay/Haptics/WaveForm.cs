namespace Game.Haptics;

/// <summary>A phone waveform: segment lengths in milliseconds and their amplitudes, 0 to 255.</summary>
public sealed class WaveForm
{
    public long[] timings = [];
    public int[] amplitudes = [];
}
