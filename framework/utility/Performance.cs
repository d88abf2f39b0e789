using System.Diagnostics;

namespace Ambrel.Utility;

/// <summary>
/// A manual stopwatch for diagnostic builds. Calls to it are compiled only when the DIAGNOSTICS
/// symbol is defined, so a release build carries none of them.
/// </summary>
public static class Performance
{
    // One sixtieth of a second as a single, as the frame count was always reported.
    private const float FrameSeconds = 1f / 60f;

    /// <summary>The measurements running in the current run's framework.</summary>
    public static Dictionary<string, long> RegisteredExecutions => FrameworkContext.Required.PerformanceExecutions;

    [Conditional("DIAGNOSTICS")]
    public static void StartExecution(string key) => Start(key);

    [Conditional("DIAGNOSTICS")]
    public static void EndExecution(string key) => End(key);

    internal static void Start(string key)
    {
        if (RegisteredExecutions.ContainsKey(key))
        {
            Log.InfoFormat("The key {0} already is measured. ignoring", key);
            return;
        }
        RegisteredExecutions[key] = DateTime.Now.Ticks;
    }

    internal static void End(string key)
    {
        if (!RegisteredExecutions.TryGetValue(key, out var started))
        {
            Log.InfoFormat("The key {0} already not being currently measured. ignoring", key);
            return;
        }
        var seconds = (DateTime.Now.Ticks - started) / (double)TimeSpan.TicksPerSecond;
        RegisteredExecutions.Remove(key);
        Log.InfoFormat("Execution of {0} ended. Measured time: {1}. Approx: {2} 60FPS frames", key, seconds, seconds / (double)FrameSeconds);
    }
}
