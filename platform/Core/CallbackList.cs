namespace Platform.Core;

/// <summary>
/// Components that receive one per-frame callback, in the order they were enabled. Removal
/// leaves a hole that is compacted before the next pass, so a pass never skips or repeats an
/// entry when components are enabled or disabled during it.
/// </summary>
internal sealed class CallbackList
{
    private readonly List<Component?> items = new();
    private readonly Dictionary<Component, int> index = new(ReferenceEqualityComparer.Instance);
    private int holes;

    public int Count => items.Count - holes;

    public void Add(Component component)
    {
        if (index.ContainsKey(component))
            return;
        index[component] = items.Count;
        items.Add(component);
    }

    public void Remove(Component component)
    {
        if (!index.Remove(component, out var i))
            return;
        items[i] = null;
        holes++;
    }

    /// <summary>Calls <paramref name="call"/> for every entry present when the pass starts and still present when reached.</summary>
    public void ForEach(Action<Component> call, Lifecycle lifecycle)
    {
        Compact();
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null || !c.IsStarted || !c.IsActiveAndEnabled)
                continue;
            lifecycle.Guard(c, call);
        }
    }

    private void Compact()
    {
        if (holes == 0)
            return;
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var c = items[read];
            if (c is null)
                continue;
            items[write] = c;
            index[c] = write;
            write++;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}
