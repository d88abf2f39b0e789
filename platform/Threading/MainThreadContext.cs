using System.Collections.Concurrent;
using Platform.Core;
using Platform.Diagnostics;

namespace Platform.Threading;

/// <summary>
/// The synchronisation context of an engine's main thread: continuations of awaited tasks that
/// were started there are posted here and run at the start of the next frame, in the order they
/// were posted. Install it on the main thread with <see cref="Install"/>.
/// </summary>
/// <remarks>
/// A continuation posted from the main thread therefore always runs one frame later, which keeps
/// asynchronous flows on the engine's clock. Posts from other threads land at the first frame after
/// they arrived.
/// </remarks>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Engine engine;
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private int mainThreadId;

    public MainThreadContext(Engine engine)
    {
        this.engine = engine;
        engine.FrameStarted += Pump;
    }

    public static MainThreadContext For(Engine engine) => engine.GetSystem<MainThreadContext>();

    public int PendingCount => queue.Count;

    /// <summary>Makes this the current context of the calling thread, which becomes the main thread.</summary>
    public MainThreadContext Install()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
        return this;
    }

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception exception)
            {
                failure = exception;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure is not null)
            throw new InvalidOperationException("A callback sent to the main thread failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    private void Pump()
    {
        // Only what was posted before this frame began runs now; what these callbacks post runs next frame.
        var count = queue.Count;
        if (count == 0)
            return;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
            {
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception exception)
                {
                    engine.Log.Write(LogLevel.Error, $"An asynchronous continuation failed: {exception}");
                }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
