namespace Device.Android;

/// <summary>Every call that crossed the interop, in order; tests and the services inspector read it.</summary>
/// <remarks>Thread-safe: listeners may be called from native worker threads.</remarks>
public sealed class NativeCallLog
{
    private readonly object gate = new();
    private readonly List<NativeCall> calls = new();

    public IReadOnlyList<NativeCall> Calls
    {
        get
        {
            lock (gate)
                return calls.ToArray();
        }
    }

    public int Count
    {
        get
        {
            lock (gate)
                return calls.Count;
        }
    }

    public IReadOnlyList<NativeCall> To(string className, string? member = null) =>
        Calls.Where(c => c.ClassName == className && (member is null || c.Member == member)).ToArray();

    internal void Add(NativeCall call)
    {
        lock (gate)
            calls.Add(call);
    }

    public void Clear()
    {
        lock (gate)
            calls.Clear();
    }
}
