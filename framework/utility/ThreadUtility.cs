namespace Ambrel.Utility;

/// <summary>
/// Knows the main thread, hands callbacks from any thread to it, and starts named worker threads.
/// The pending callbacks form a linked stack pushed by compare-and-swap, so adding never blocks and
/// costs one node; the dispatch takes the whole stack in one exchange and reverses it, which gives
/// back the order in which the callbacks were added.
/// </summary>
public static class ThreadUtility
{
    private const string DispatcherWarning =
        "Main thread dispatcher method was never called. Invoke ThreadUtility.InvokeAwaitingCallbacks every frame " +
        "or install the framework's per-frame host service, otherwise callbacks from other threads never run.";

    private static int mainThreadId;
    private static volatile bool wasDispatched;
    private static Node? awaitingCallbacks;

    /// <summary>Callbacks waiting for the main thread, in the order they were added.</summary>
    /// <remarks>Any thread may subscribe; the callbacks run on the main thread during the next dispatch.</remarks>
    public static event Action? AwaitingCallbacks
    {
        add => Enqueue(value);
        remove
        {
            if (value is not null)
                Dequeue(value);
        }
    }

    public static bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadId);

    internal static int PendingCount
    {
        get
        {
            var count = 0;
            for (var node = Volatile.Read(ref awaitingCallbacks); node is not null; node = node.Next)
                count++;
            return count;
        }
    }

    public static void SetMainThreadId() => Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>Forgets the main thread and every pending callback; for a fresh start in tests.</summary>
    internal static void Reset()
    {
        Volatile.Write(ref mainThreadId, 0);
        wasDispatched = false;
        Interlocked.Exchange(ref awaitingCallbacks, null);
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
        var taken = Interlocked.Exchange(ref awaitingCallbacks, null);
        // The taken nodes belong to this dispatch alone, so they can be reversed in place.
        Node? oldestFirst = null;
        while (taken is not null)
        {
            var next = taken.Next;
            taken.Next = oldestFirst;
            oldestFirst = taken;
            taken = next;
        }
        for (var node = oldestFirst; node is not null; node = node.Next)
            node.Callback();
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
        var node = new Node(callback);
        while (true)
        {
            var head = Volatile.Read(ref awaitingCallbacks);
            node.Next = head;
            if (Interlocked.CompareExchange(ref awaitingCallbacks, node, head) == head)
                return;
        }
    }

    /// <summary>Removes the latest pending occurrence of <paramref name="callback"/>, as removing from a multicast delegate does.</summary>
    private static void Dequeue(Action callback)
    {
        while (true)
        {
            var head = Volatile.Read(ref awaitingCallbacks);
            // Nodes are not changed while they are on the stack, so the chain is copied up to the match.
            var kept = new List<Action>();
            Node? rest = null;
            var found = false;
            for (var node = head; node is not null; node = node.Next)
            {
                if (node.Callback == callback)
                {
                    rest = node.Next;
                    found = true;
                    break;
                }
                kept.Add(node.Callback);
            }
            if (!found)
                return;
            for (var i = kept.Count - 1; i >= 0; i--)
                rest = new Node(kept[i]) { Next = rest };
            if (Interlocked.CompareExchange(ref awaitingCallbacks, rest, head) == head)
                return;
        }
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

    private sealed class Node(Action callback)
    {
        public readonly Action Callback = callback;
        public Node? Next;
    }
}
