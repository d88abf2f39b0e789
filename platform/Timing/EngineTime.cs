namespace Platform.Timing;

/// <summary>
/// The engine's clock as components see it: scaled and unscaled frame time, time since start in
/// both, the global time scale and the fixed physics step. Advanced only by the engine's frame.
/// </summary>
public sealed class EngineTime
{
    /// <summary>The length of a frame at the 60 frames per second the game is made for: the fake clock's step, and the window's first frame.</summary>
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    /// <summary>Real frame times are capped so that a stall does not make physics catch up for seconds.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Times closer than this count as equal when a wait or a deferred destroy is due, so sums of frame times that round a hair short still arrive.</summary>
    public const double Epsilon = 1e-9;

    /// <summary>A physics step is due once the accumulated time is within this of a whole step (float frame times rarely add up exactly).</summary>
    public const double FixedStepTolerance = 1e-7;

    private float timeScale = 1f;

    /// <summary>Length of one physics step, in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled seconds of this frame (or of the physics step, inside FixedUpdate and contacts).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Scaled time of the latest physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Real seconds since the engine started, not slowed by the time scale.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Unscaled frame seconds accumulated since start (what real-time waits and tweens count).</summary>
    public double UnscaledTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>The global time scale: 1 is normal speed, 0.4 slow motion, 0 paused.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            timeScale = value;
        }
    }

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(double realSeconds)
    {
        var unscaled = (float)Math.Min(Math.Max(realSeconds, 0), MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        FrameDeltaTime = unscaled * timeScale;
        Time += FrameDeltaTime;
        UnscaledTime += unscaled;
        RealtimeSinceStartup += Math.Max(realSeconds, 0);
        FixedAccumulator += FrameDeltaTime;
    }

    /// <summary>A paused frame: nothing passes, and time since start stands still.</summary>
    internal void Hold()
    {
        UnscaledDeltaTime = 0f;
        FrameDeltaTime = 0f;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;

    internal void EndFrame() => FrameCount++;
}
