using System.Diagnostics;

namespace Platform.Timing;

/// <summary>Wall-clock frame times, for the window.</summary>
public sealed class StopwatchClock : IFrameClock
{
    private long last = Stopwatch.GetTimestamp();
    private bool first = true;

    public double NextFrameSeconds()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = first ? EngineTime.DefaultFrameSeconds : Stopwatch.GetElapsedTime(last, now).TotalSeconds;
        first = false;
        last = now;
        return seconds;
    }
}
