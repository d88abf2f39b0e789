namespace Ambrel.Utility;

/// <summary>
/// Knows one context's main thread and hands callbacks from any thread to it. The pending
/// callbacks form a linked stack pushed by compare-and-swap, so adding never blocks and costs one
/// node; the dispatch takes the whole stack in one exchange and reverses it, which gives back the
/// order in which the callbacks were added.
/// </summary>
public sealed class MainThreadDispatcher
{
    private const string DispatcherWarning =
        "Main thread dispatcher method was never called. Invoke ThreadUtility.InvokeAwaitingCallbacks every frame " +
        "or install the framework's per-frame host service, otherwise callbacks from other threads never run.";

    private int mainThreadId;
    private volatile bool wasDispatched;
    private Node? awaitingCallbacks;

    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadId);

    internal int PendingCount
    {
        get
        {
            var count = 0;
            for (var node = Volatile.Read(ref awaitingCallbacks); node is not null; node = node.Next)
                count++;
            return count;
        }
    }

    public void SetMainThreadId() => Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);

    public void ExecuteOnMainThread(Action? callback)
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
    public void InvokeAwaitingCallbacks()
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

    public void Enqueue(Action? callback)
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
    public void Dequeue(Action callback)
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

    private sealed class Node(Action callback)
    {
        public readonly Action Callback = callback;
        public Node? Next;
    }
}
