namespace Platform.Io;

/// <summary>
/// When finished real I/O reaches the game. <see cref="Deterministic"/> (the headless host and
/// tests) hands each completion over at a point of the engine's clock fixed by when its request
/// began; <see cref="AsTheyArrive"/> (the window) hands it over at the first frame after it finished.
/// </summary>
/// <param name="IsDeterministic">Whether completions wait for their clock point.</param>
/// <param name="LatencySeconds">Unscaled engine seconds from a request to its delivery point.</param>
/// <param name="GraceSeconds">
/// Wall-clock seconds from a request's start that the main thread waits for, at the delivery point,
/// when its completion has not arrived yet. A request still unfinished after that is treated as
/// hanging: it is cancelled at its timeout point on the engine's clock.
/// </param>
public sealed record IoTiming(bool IsDeterministic, double LatencySeconds, double GraceSeconds)
{
    public const double DefaultLatencySeconds = 0.05;
    public const double DefaultGraceSeconds = 5;

    public static IoTiming Deterministic(double latencySeconds = DefaultLatencySeconds, double graceSeconds = DefaultGraceSeconds) =>
        new(true, Math.Max(0, latencySeconds), Math.Max(0, graceSeconds));

    public static IoTiming AsTheyArrive { get; } = new(false, 0, DefaultGraceSeconds);
}
