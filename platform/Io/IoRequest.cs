using System.Diagnostics;

namespace Platform.Io;

/// <summary>
/// One request in flight: its place in the order of requests, the engine time it began at, and the
/// token that is cancelled when it times out. The work observes <see cref="Token"/>.
/// </summary>
public sealed class IoRequest
{
    private readonly CancellationTokenSource cancellation = new();
    private readonly ManualResetEventSlim finished = new(false);
    private Action? delivery;
    private readonly long beganTimestamp = Stopwatch.GetTimestamp();
    private int completed;

    internal IoRequest(long order, string description, double beganAt, int beganFrame, double timeoutSeconds, Action? onAbandoned)
    {
        OnAbandoned = onAbandoned;
        Order = order;
        Description = description;
        BeganAt = beganAt;
        BeganFrame = beganFrame;
        TimeoutSeconds = timeoutSeconds;
    }

    public long Order { get; }

    public string Description { get; }

    /// <summary>Unscaled engine seconds when the request began.</summary>
    public double BeganAt { get; }

    public int BeganFrame { get; }

    public double TimeoutSeconds { get; }

    public CancellationToken Token => cancellation.Token;

    /// <summary>True once the timeout cancelled the request.</summary>
    public bool TimedOut => cancellation.IsCancellationRequested;

    /// <summary>Run instead of the result when the work never reports after its cancellation.</summary>
    internal Action? OnAbandoned { get; }

    internal bool IsFinished => Volatile.Read(ref completed) == 1;

    /// <summary>True once the main thread has waited out its grace for this request.</summary>
    internal bool GraceSpent { get; set; }

    /// <summary>Wall-clock time since the request began.</summary>
    internal TimeSpan WallAge => Stopwatch.GetElapsedTime(beganTimestamp);

    internal void CancelAfterRealTime() => cancellation.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));

    internal void TimeOut() => cancellation.Cancel();

    /// <summary>Stores what the main thread runs for this request; only the first call counts.</summary>
    internal bool Finish(Action onMainThread)
    {
        if (Interlocked.Exchange(ref completed, 1) == 1)
            return false;
        Volatile.Write(ref delivery, onMainThread);
        finished.Set();
        return true;
    }

    internal bool WaitFinished(TimeSpan wait) => finished.Wait(wait);

    internal Action TakeDelivery() => Volatile.Read(ref delivery) ?? (() => { });

    // The token source is left to the collector: abandoned work may still hold its token.
    internal void Release() => finished.Dispose();

    public override string ToString() => $"#{Order} {Description}";
}
