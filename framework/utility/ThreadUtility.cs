using System.Collections.Immutable;

namespace Ambrel.Utility;

/// <summary>
/// Knows the main thread, hands callbacks from any thread to it, and starts named worker threads.
/// The pending callbacks live in an immutable list swapped by compare-and-swap, so adding never
/// blocks and the dispatch takes the whole list in one exchange.
/// </summary>
public static class ThreadUtility
{
    private const string DispatcherWarning =
        "Main thread dispatcher method was never called. Invoke ThreadUtility.InvokeAwaitingCallbacks every frame " +
        "or install the framework's per-frame host service, otherwise callbacks from other threads never run.";

    private static int mainThreadId;
    private static volatile bool wasDispatched;
    private static ImmutableList<Action> awaitingCallbacks = ImmutableList<Action>.Empty;

    /// <summary>Callbacks waiting for the main thread, in the order they were added.</summary>
    /// <remarks>Any thread may subscribe; the callbacks run on the main thread during the next dispatch.</remarks>
    public static event Action? AwaitingCallbacks
    {
        add => Enqueue(value);
        remove
        {
            if (value is null)
                return;
            ImmutableInterlocked.Update(ref awaitingCallbacks, list => list.Remove(value));
        }
    }

    public static bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadId);

    internal static int PendingCount => Volatile.Read(ref awaitingCallbacks).Count;

    public static void SetMainThreadId() => Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>Forgets the main thread and every pending callback; for a fresh start in tests.</summary>
    internal static void Reset()
    {
        Volatile.Write(ref mainThreadId, 0);
        wasDispatched = false;
        Interlocked.Exchange(ref awaitingCallbacks, ImmutableList<Action>.Empty);
    }

    public static void ExecuteOnMainThread(Action? callback)
    {
        if (callback is null)
            return;
        var onMain = IsMainThread;
        if (!wasDispatched && onMain)
            Log.Warning(DispatcherWarning);
        if (onMain)
        {
            callback();
            return;
        }
        Enqueue(callback);
    }

    /// <summary>Runs every pending callback in order; the per-frame host calls it once a frame on the main thread.</summary>
    /// <remarks>An exception from a callback ends this dispatch; the callbacks after it are dropped.</remarks>
    public static void InvokeAwaitingCallbacks()
    {
        wasDispatched = true;
        var taken = Interlocked.Exchange(ref awaitingCallbacks, ImmutableList<Action>.Empty);
        foreach (var callback in taken)
            callback();
    }

    /// <summary>Runs <paramref name="targetMethod"/> on a new thread named after it.</summary>
    /// <remarks><paramref name="callback"/> runs on that worker thread, never on the main thread.</remarks>
    public static Thread RunMethodInThread(Action? targetMethod, Action? callback = null)
    {
        var thread = new Thread(() => RunTarget(targetMethod, callback)) { Name = targetMethod?.Method.Name, IsBackground = true };
        thread.Start();
        return thread;
    }

    /// <summary>Runs and awaits <paramref name="targetMethod"/> from a new thread; the result log and the callback run on whichever pool thread completes it.</summary>
    public static Thread RunMethodInThreadAsync(Func<Task>? targetMethod, Action? callback = null)
    {
        var thread = new Thread(() => _ = RunTargetAsync(targetMethod, callback)) { Name = targetMethod?.Method.Name, IsBackground = true };
        thread.Start();
        return thread;
    }

    private static void Enqueue(Action? callback)
    {
        if (callback is null)
            return;
        ImmutableInterlocked.Update(ref awaitingCallbacks, list => list.Add(callback));
    }

    private static void RunTarget(Action? targetMethod, Action? callback)
    {
        if (targetMethod is null)
        {
            Log.Error("Target method passed to the thread is null");
            return;
        }
        var name = targetMethod.Method.Name;
        Log.InfoFormat("[Thread / {0}] Started", name);
        string result;
        try
        {
            targetMethod();
            result = "Success";
        }
        catch (Exception exception)
        {
            result = Failure(exception, name);
        }
        Finish(name, result, callback);
    }

    private static async Task RunTargetAsync(Func<Task>? targetMethod, Action? callback)
    {
        if (targetMethod is null)
        {
            Log.Error("Target method passed to the thread is null");
            return;
        }
        var name = targetMethod.Method.Name;
        Log.InfoFormat("[Thread / {0}] Started", name);
        string result;
        try
        {
            await targetMethod();
            result = "Success";
        }
        catch (OperationCanceledException)
        {
            result = "Async task cancelled.";
        }
        catch (Exception exception)
        {
            result = Failure(exception, name);
        }
        Finish(name, result, callback);
    }

    // Threads cannot be aborted on this runtime, so the abort outcomes of other platforms never occur here.
    private static string Failure(Exception exception, string name)
    {
        if (exception is ThreadAbortException)
        {
            Log.Error("Thread aborted while executing " + name);
            return "Aborted";
        }
        if (exception.InnerException is ThreadAbortException)
        {
            Log.Error("Thread aborted with nested exception while executing " + name);
            return "Aborted with nested exception";
        }
        Log.ErrorFormat("Exception while executing thread:\n{0}", exception.ToString());
        return "Unexpected error";
    }

    private static void Finish(string name, string result, Action? callback)
    {
        Log.InfoFormat("[Thread / {0}] Result: {1}", name, result);
        callback?.Invoke();
    }
}
