namespace Platform.Timing;

/// <summary>A fake clock: every frame lasts <see cref="FrameSeconds"/>, however fast the machine runs it.</summary>
public sealed class ManualClock : IFrameClock
{
    public ManualClock(double frameSeconds = EngineTime.DefaultFrameSeconds) => FrameSeconds = frameSeconds;

    public double FrameSeconds { get; set; }

    public double NextFrameSeconds() => FrameSeconds;
}
