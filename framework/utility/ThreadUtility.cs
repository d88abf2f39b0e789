namespace Ambrel.Utility;

/// <summary>
/// Knows the main thread, hands callbacks from any thread to it, and starts named worker threads.
/// The main thread and the pending callbacks belong to the current run's framework.
/// </summary>
/// <remarks>
/// Outside a run no thread is the main thread, and handing a callback over or dispatching throws
/// <see cref="InvalidOperationException"/>: there is no main thread that would ever run it.
/// </remarks>
public static class ThreadUtility
{
    private static MainThreadDispatcher Dispatcher => FrameworkContext.Required.Dispatcher;

    /// <summary>Callbacks waiting for the main thread, in the order they were added.</summary>
    /// <remarks>Any thread may subscribe; the callbacks run on the main thread during the next dispatch.</remarks>
    public static event Action? AwaitingCallbacks
    {
        add => Dispatcher.Enqueue(value);
        remove
        {
            if (value is not null)
                Dispatcher.Dequeue(value);
        }
    }

    public static bool IsMainThread => FrameworkContext.Current?.Dispatcher.IsMainThread ?? false;

    internal static int PendingCount => Dispatcher.PendingCount;

    public static void SetMainThreadId() => Dispatcher.SetMainThreadId();

    public static void ExecuteOnMainThread(Action? callback) => Dispatcher.ExecuteOnMainThread(callback);

    /// <summary>Runs every pending callback in order; the per-frame host calls it once a frame on the main thread.</summary>
    /// <remarks>An exception from a callback ends this dispatch; the callbacks after it are dropped.</remarks>
    public static void InvokeAwaitingCallbacks() => Dispatcher.InvokeAwaitingCallbacks();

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

    private static void RunTarget(Action? targetMethod, Action? callback)
    {
        if (!TryStart(targetMethod, out var name))
            return;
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
        if (!TryStart(targetMethod, out var name))
            return;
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

    /// <summary>Logs the start of a thread's work; false, with an error logged, when there is no work.</summary>
    private static bool TryStart([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Delegate? targetMethod, out string name)
    {
        if (targetMethod is null)
        {
            Log.Error("Target method passed to the thread is null");
            name = "";
            return false;
        }
        name = targetMethod.Method.Name;
        Log.InfoFormat("[Thread / {0}] Started", name);
        return true;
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
