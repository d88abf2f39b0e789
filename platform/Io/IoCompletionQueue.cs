using Platform.Core;
using Platform.Diagnostics;

namespace Platform.Io;

/// <summary>
/// Hands the results of real I/O (HTTP answers, downloads, a worker's result) to the game on the
/// main thread, at the start of a frame. With <see cref="IoTiming.Deterministic"/> timing a result is
/// delivered exactly when the engine's clock reaches its request's start plus the latency, whatever
/// the wall clock did: if the work has not finished by then the main thread waits for it, and a
/// request that is still unfinished after the grace period counts as hanging and is cancelled at its
/// timeout point on the engine's clock. So a headless run with real HTTP repeats exactly. With
/// <see cref="IoTiming.AsTheyArrive"/> results are delivered at the first frame after they finished
/// and timeouts run on the wall clock.
/// </summary>
/// <remarks>
/// <see cref="Begin"/> and <see cref="Run{T}"/> are called on the main thread, so that the order of
/// requests is the order of the game's code; <see cref="Complete"/> may be called from any thread.
/// Within one frame, results are delivered in the order their requests began.
/// </remarks>
public sealed class IoCompletionQueue
{
    private const double Epsilon = 1e-9;

    private static readonly TimeSpan CancelledWorkWait = TimeSpan.FromSeconds(1);

    private readonly Engine engine;
    private readonly List<IoRequest> pending = new();
    private readonly List<IoRequest> due = new();
    private long nextOrder;

    public IoCompletionQueue(Engine engine)
    {
        this.engine = engine;
        engine.FrameStarted += Pump;
    }

    public static IoCompletionQueue For(Engine engine) => engine.GetSystem<IoCompletionQueue>();

    public IoTiming Timing { get; set; } = IoTiming.Deterministic();

    /// <summary>Requests begun and not yet delivered.</summary>
    public int InFlight => pending.Count;

    /// <summary>Every request begun so far.</summary>
    public long RequestCount => nextOrder;

    /// <summary>
    /// Waits, at most <paramref name="limit"/> of wall-clock time in all, until the work of every
    /// request in flight has finished, without delivering anything. A request that hangs takes the
    /// rest of the limit.
    /// </summary>
    /// <returns>True when nothing is still working.</returns>
    public bool WaitForWork(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        foreach (var request in pending.ToArray())
        {
            if (request.IsFinished)
                continue;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !request.WaitFinished(left))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Ends the queue with its engine, delivering nothing. Work still running is waited for until its
    /// request is as old as the grace, so that what was sent has arrived before the engine is gone
    /// (a server that counts requests then counts each run's own); what runs longer than that hangs,
    /// and is cancelled and waited for a little more.
    /// </summary>
    internal void Close()
    {
        var grace = TimeSpan.FromSeconds(Timing.GraceSeconds);
        var unfinished = new List<IoRequest>();
        foreach (var request in pending)
        {
            var left = grace - request.WallAge;
            if (request.IsFinished || (left > TimeSpan.Zero && request.WaitFinished(left)))
                continue;
            request.TimeOut();
            unfinished.Add(request);
        }
        var deadline = DateTime.UtcNow + CancelledWorkWait;
        foreach (var request in unfinished)
        {
            var left = deadline - DateTime.UtcNow;
            if (left > TimeSpan.Zero)
                request.WaitFinished(left);
        }
        foreach (var request in pending)
        {
            // Work that reports after this finds its request finished and is ignored.
            request.Finish(static () => { });
            request.Release();
        }
        pending.Clear();
    }

    /// <summary>Starts the bookkeeping of one request; its work must end with <see cref="Complete"/>.</summary>
    /// <param name="timeoutSeconds">After this many seconds (engine seconds when deterministic, wall seconds otherwise) the request's token is cancelled.</param>
    /// <param name="onAbandoned">Runs on the main thread in place of the result when the work does not report after its cancellation.</param>
    public IoRequest Begin(string description, double timeoutSeconds, Action? onAbandoned = null)
    {
        if (!(timeoutSeconds > 0) || !double.IsFinite(timeoutSeconds))
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), timeoutSeconds, "A timeout is a positive number of seconds.");
        var request = new IoRequest(nextOrder++, description, engine.Time.UnscaledTime, engine.Time.FrameCount, timeoutSeconds, onAbandoned);
        if (!Timing.IsDeterministic)
            request.CancelAfterRealTime();
        pending.Add(request);
        return request;
    }

    /// <summary>Records what the main thread runs for <paramref name="request"/>; later calls for the same request are ignored.</summary>
    public void Complete(IoRequest request, Action onMainThread) => request.Finish(onMainThread);

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool and delivers its outcome to
    /// <paramref name="onMainThread"/>. A cancellation of the request's token becomes a timed-out outcome.
    /// </summary>
    public IoRequest Run<T>(string description, double timeoutSeconds, Func<CancellationToken, Task<T>> work, Action<IoOutcome<T>> onMainThread)
    {
        var request = Begin(description, timeoutSeconds, () => onMainThread(new IoOutcome<T>(default, null, true)));
        _ = Task.Run(async () =>
        {
            IoOutcome<T> outcome;
            try
            {
                outcome = new IoOutcome<T>(await work(request.Token).ConfigureAwait(false), null, false);
            }
            catch (OperationCanceledException) when (request.Token.IsCancellationRequested)
            {
                outcome = new IoOutcome<T>(default, null, true);
            }
            catch (Exception exception)
            {
                outcome = new IoOutcome<T>(default, exception, false);
            }
            Complete(request, () => onMainThread(outcome));
        });
        return request;
    }

    private void Pump()
    {
        if (pending.Count == 0)
            return;
        var timing = Timing;
        var now = engine.Time.UnscaledTime;
        var frame = engine.Time.FrameCount;
        due.Clear();
        foreach (var request in pending)
        {
            // Never in the frame the request began: a result is at the earliest the next frame's.
            if (request.BeganFrame >= frame)
                continue;
            if (timing.IsDeterministic ? IsDueOnEngineClock(request, timing, now) : request.IsFinished)
                due.Add(request);
        }
        foreach (var request in due)
        {
            pending.Remove(request);
            var delivery = request.TakeDelivery();
            request.Release();
            try
            {
                delivery();
            }
            catch (Exception exception)
            {
                engine.Log.Write(LogLevel.Error, $"Delivering the result of {request} failed: {exception}");
            }
        }
        due.Clear();
    }

    private bool IsDueOnEngineClock(IoRequest request, IoTiming timing, double now)
    {
        var timeoutAt = request.BeganAt + request.TimeoutSeconds;
        var dueAt = Math.Min(request.BeganAt + timing.LatencySeconds, timeoutAt);
        if (now + Epsilon < dueAt)
            return false;
        if (request.IsFinished)
            return true;
        var grace = TimeSpan.FromSeconds(timing.GraceSeconds);
        if (now + Epsilon >= timeoutAt)
        {
            // The engine's clock says the request has run out of time: cancel it and take what the work reports.
            if (!request.Token.IsCancellationRequested)
                request.TimeOut();
            if (request.WaitFinished(grace))
                return true;
            engine.Log.Write(LogLevel.Warning, $"{request} did not end after its timeout; it is given up.");
            request.Finish(request.OnAbandoned ?? (static () => { }));
            return true;
        }
        if (request.GraceSpent)
            return false;
        // The result is late by the wall clock only: wait for it, so the game sees it at the same point every run.
        // The grace counts from the request's start, so requests hanging side by side are waited for together, not one after another.
        request.GraceSpent = true;
        var left = grace - request.WallAge;
        return left > TimeSpan.Zero ? request.WaitFinished(left) : request.IsFinished;
    }
}
