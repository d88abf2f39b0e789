namespace Services;

/// <summary>Adds and removes handlers of an event field without a lock, so that subscribing is safe from any thread.</summary>
internal static class EventField
{
    public static void Combine<T>(ref T? field, T? handler) where T : Delegate
    {
        T? current, updated;
        do
        {
            current = Volatile.Read(ref field);
            updated = (T?)Delegate.Combine(current, handler);
        }
        while (Interlocked.CompareExchange(ref field, updated, current) != current);
    }

    public static void Remove<T>(ref T? field, T? handler) where T : Delegate
    {
        T? current, updated;
        do
        {
            current = Volatile.Read(ref field);
            updated = (T?)Delegate.Remove(current, handler);
        }
        while (Interlocked.CompareExchange(ref field, updated, current) != current);
    }
}
