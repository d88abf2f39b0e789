using Ambrel.CrossPromo;

namespace Framework.Tests.CrossPromo;

public sealed class LockedPriorityQueueTests
{
    [Fact]
    public void Dequeue_GivesSmallestPriorityFirst_AndTiesInEnqueueOrder_EvenAfterAnUpdate()
    {
        var queue = new LockedPriorityQueue<string>();
        foreach (var (item, priority) in new[] { ("a", 2f), ("b", 2f), ("c", 1f), ("d", 2f), ("e", 3f) })
            queue.Enqueue(item, priority);
        // "e" drops to the tie at 2 but was enqueued last, so it stays behind "b" and "d".
        queue.UpdatePriority("e", 2f);
        queue.UpdatePriority("a", 2f);

        var order = new List<string>();
        while (queue.Count > 0)
            order.Add(queue.Dequeue());

        Assert.Equal(["c", "a", "b", "d", "e"], order);
    }

    [Fact]
    public void UpdatePriority_KeepsTheInsertionNumber_SoAnItemLoweredToATieGoesByItsFirstEnqueueing()
    {
        var queue = new LockedPriorityQueue<string>();
        queue.Enqueue("first", 4f);
        queue.Enqueue("second", 2f);

        queue.UpdatePriority("first", 2f);

        Assert.Equal("first", queue.First);
        Assert.Equal(2f, queue.GetPriority("first"));
    }

    [Fact]
    public void AnItemEnqueuedTwice_IsLookedUpByItsEarliestEntry_AndStaysUntilBothAreTaken()
    {
        var queue = new LockedPriorityQueue<string>();
        queue.Enqueue("x", 5f);
        queue.Enqueue("x", 1f);

        Assert.Equal(5f, queue.GetPriority("x"));
        Assert.Equal("x", queue.Dequeue());
        Assert.True(queue.Contains("x"));
        Assert.Equal(5f, queue.GetPriority("x"));
    }

    [Theory]
    [InlineData("Dequeue", "Cannot call Dequeue() on an empty queue")]
    [InlineData("First", "Cannot call .First on an empty queue")]
    [InlineData("GetPriority", "Cannot call GetPriority() on a node which is not enqueued: missing")]
    [InlineData("UpdatePriority", "Cannot call UpdatePriority() on a node which is not enqueued: missing")]
    public void MisuseOfAnEmptyQueue_IsAnInvalidOperationWithItsText(string operation, string message)
    {
        var queue = new LockedPriorityQueue<string>();
        Action call = operation switch
        {
            "Dequeue" => () => queue.Dequeue(),
            "First" => () => _ = queue.First,
            "GetPriority" => () => queue.GetPriority("missing"),
            _ => () => queue.UpdatePriority("missing", 1f),
        };

        Assert.Equal(message, Assert.Throws<InvalidOperationException>(call).Message);
    }

    [Fact]
    public void Capacity_StartsAtTen_AndGrowsToTwicePlusOne_WhileClearEmptiesIt()
    {
        var queue = new LockedPriorityQueue<int>();
        var capacities = new List<int> { queue.Capacity };
        for (var i = 0; i < 22; i++)
        {
            queue.Enqueue(i, 22 - i);
            if (queue.Capacity != capacities[^1])
                capacities.Add(queue.Capacity);
        }

        Assert.Equal([10, 21, 43], capacities);
        Assert.Equal(21, queue.First);
        Assert.Equal(22, queue.Count());
        queue.Clear();
        Assert.Equal(0, queue.Count);
    }
}
