namespace Platform.Haptics;

/// <summary>
/// One request the haptics received, at <see cref="UnscaledTime"/> (the engine's real-time clock).
/// <see cref="Intensity"/> is 0 to 1 (for predefined types a nominal strength), <see cref="Duration"/> seconds.
/// </summary>
public sealed record HapticEvent(
    HapticEventKind Kind,
    HapticType Type,
    double UnscaledTime,
    float Intensity,
    float Sharpness,
    float Duration,
    bool AlsoRumble,
    int ControllerId,
    long[]? Timings = null,
    int[]? Amplitudes = null);
