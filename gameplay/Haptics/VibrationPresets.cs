namespace Game.Haptics;

/// <summary>The designer's long patterns, one item per <see cref="Vibration.VibrationType"/>.</summary>
public sealed class VibrationPresets
{
    public VibrationPresetItem[] vibrationPresets = [];

    /// <summary>A short triple pulse building up for a win; a long fading buzz for a fail.</summary>
    public static VibrationPresets CreateDefault() => new()
    {
        vibrationPresets =
        [
            Item(Vibration.VibrationType.Win, [0, 60, 80, 60, 80, 140], [0, 120, 0, 180, 0, 255], intensities: [0.5f, 0.7f, 1f]),
            Item(Vibration.VibrationType.Fail, [0, 300, 200], [0, 200, 80], intensities: [0.8f, 0.3f]),
        ],
    };

    private static VibrationPresetItem Item(Vibration.VibrationType type, long[] timings, int[] amplitudes, float[] intensities) => new()
    {
        Type = type,
        AHAPFile = IosPattern(timings, intensities),
        WaveFormAsset = new WaveForm { timings = timings, amplitudes = amplitudes },
        RumbleWaveFormAsset = new RumbleWaveForm
        {
            timings = timings,
            lowFrequencyAmplitudes = amplitudes,
            highFrequencyAmplitudes = amplitudes.Select(a => a / 2).ToArray(),
        },
    };

    // The iOS pattern text of the same pulses: one continuous event per non-silent segment.
    private static string IosPattern(long[] timings, float[] intensities)
    {
        var events = new List<string>();
        var time = 0L;
        var pulse = 0;
        for (var i = 0; i < timings.Length; i++)
        {
            if (i % 2 == 1 && pulse < intensities.Length)
                events.Add(FormattableString.Invariant(
                    $$$"""{"Event":{"Time":{{{time / 1000.0}}},"EventType":"HapticContinuous","EventDuration":{{{timings[i] / 1000.0}}},"EventParameters":[{"ParameterID":"HapticIntensity","ParameterValue":{{{intensities[pulse++]}}}}]}}"""));
            time += timings[i];
        }
        return $$"""{"Version":1.0,"Pattern":[{{string.Join(",", events)}}]}""";
    }
}
