namespace Services;

/// <summary>
/// One class-level event of the services layer, kept in its subsystem's state for the run: a fresh
/// run starts with no listeners, and listeners may be added and removed from any thread.
/// </summary>
internal sealed class RunEvent
{
    private Action? listeners;

    /// <summary>The listeners now; null when there are none.</summary>
    public Action? Listeners => Volatile.Read(ref listeners);

    public void Add(Action? listener) => EventField.Combine(ref listeners, listener);

    public void Remove(Action? listener) => EventField.Remove(ref listeners, listener);

    /// <summary>Calls the listeners in order, as a plain event would.</summary>
    public void Invoke() => Listeners?.Invoke();
}
