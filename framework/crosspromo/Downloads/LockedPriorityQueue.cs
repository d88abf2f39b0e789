namespace Ambrel.CrossPromo;

/// <summary>
/// A thread-safe, stable minimum-priority queue: <see cref="Dequeue"/> gives the entry with the
/// smallest priority value, and among equal priorities the one enqueued first. An item may be
/// enqueued more than once; lookups by item act on its earliest entry. A binary heap ordered by
/// priority, then insertion number.
/// </summary>
/// <remarks>Every operation takes the queue's own lock, so it nests inside any caller's lock.</remarks>
public sealed class LockedPriorityQueue<TItem> : IEnumerable<TItem>
{
    private const int InitialCapacity = 10;

    private readonly object gate = new();
    private readonly IEqualityComparer<TItem> comparer;
    private Node[] heap = new Node[InitialCapacity];
    private int count;
    private long nextInsertion;

    public LockedPriorityQueue(IEqualityComparer<TItem>? comparer = null) => this.comparer = comparer ?? EqualityComparer<TItem>.Default;

    public int Count
    {
        get
        {
            lock (gate)
                return count;
        }
    }

    /// <summary>The entry <see cref="Dequeue"/> would give, left in place.</summary>
    public TItem First
    {
        get
        {
            lock (gate)
            {
                if (count == 0)
                    throw new InvalidOperationException("Cannot call .First on an empty queue");
                return heap[0].Item;
            }
        }
    }

    /// <summary>Current storage size: 10 at first, then twice plus one whenever it is full.</summary>
    internal int Capacity
    {
        get
        {
            lock (gate)
                return heap.Length;
        }
    }

    public void Enqueue(TItem item, float priority)
    {
        lock (gate)
        {
            if (count == heap.Length)
                Array.Resize(ref heap, heap.Length * 2 + 1);
            heap[count] = new Node(item, priority, nextInsertion++);
            SiftUp(count++);
        }
    }

    public TItem Dequeue()
    {
        lock (gate)
        {
            if (count == 0)
                throw new InvalidOperationException("Cannot call Dequeue() on an empty queue");
            var first = heap[0].Item;
            RemoveAt(0);
            return first;
        }
    }

    public bool Contains(TItem item)
    {
        lock (gate)
            return IndexOf(item) >= 0;
    }

    public float GetPriority(TItem item)
    {
        lock (gate)
        {
            var index = IndexOf(item);
            if (index < 0)
                throw new InvalidOperationException("Cannot call GetPriority() on a node which is not enqueued: " + item);
            return heap[index].Priority;
        }
    }

    /// <summary>Changes the priority of the item's earliest entry; it keeps its insertion number, so ties still go by first enqueueing.</summary>
    public void UpdatePriority(TItem item, float priority)
    {
        lock (gate)
        {
            var index = IndexOf(item);
            if (index < 0)
                throw new InvalidOperationException("Cannot call UpdatePriority() on a node which is not enqueued: " + item);
            var old = heap[index].Priority;
            heap[index] = heap[index] with { Priority = priority };
            if (priority < old)
                SiftUp(index);
            else
                SiftDown(index);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            Array.Clear(heap, 0, count);
            count = 0;
        }
    }

    /// <summary>Enumerates a snapshot of the enqueued items, in no particular order.</summary>
    public IEnumerator<TItem> GetEnumerator()
    {
        TItem[] snapshot;
        lock (gate)
        {
            snapshot = new TItem[count];
            for (var i = 0; i < count; i++)
                snapshot[i] = heap[i].Item;
        }
        return ((IEnumerable<TItem>)snapshot).GetEnumerator();
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The heap index of the item's entry with the smallest insertion number, or -1.</summary>
    private int IndexOf(TItem item)
    {
        var found = -1;
        for (var i = 0; i < count; i++)
        {
            if (comparer.Equals(heap[i].Item, item) && (found < 0 || heap[i].Insertion < heap[found].Insertion))
                found = i;
        }
        return found;
    }

    private void RemoveAt(int index)
    {
        count--;
        if (index != count)
        {
            heap[index] = heap[count];
            heap[count] = default;
            SiftDown(index);
            SiftUp(index);
        }
        else
        {
            heap[count] = default;
        }
    }

    private static bool Before(in Node a, in Node b) => a.Priority < b.Priority || (a.Priority == b.Priority && a.Insertion < b.Insertion);

    private void SiftUp(int index)
    {
        while (index > 0)
        {
            var parent = (index - 1) / 2;
            if (!Before(heap[index], heap[parent]))
                return;
            (heap[index], heap[parent]) = (heap[parent], heap[index]);
            index = parent;
        }
    }

    private void SiftDown(int index)
    {
        while (true)
        {
            int left = index * 2 + 1, right = left + 1, smallest = index;
            if (left < count && Before(heap[left], heap[smallest]))
                smallest = left;
            if (right < count && Before(heap[right], heap[smallest]))
                smallest = right;
            if (smallest == index)
                return;
            (heap[index], heap[smallest]) = (heap[smallest], heap[index]);
            index = smallest;
        }
    }

    private readonly record struct Node(TItem Item, float Priority, long Insertion);
}
