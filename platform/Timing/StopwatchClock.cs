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
        var seconds = first ? 1.0 / 60.0 : Stopwatch.GetElapsedTime(last, now).TotalSeconds;
        first = false;
        last = now;
        return seconds;
    }
}
