using System.Collections.Concurrent;

namespace Publisher;

/// <summary>Which endpoints, by path, are told to fail and how; the path "*" stands for every endpoint without a fault of its own. Thread-safe.</summary>
public sealed class FaultTable
{
    private readonly ConcurrentDictionary<string, EndpointFault> faults = new(StringComparer.OrdinalIgnoreCase);

    public void Set(string path, EndpointFault fault)
    {
        path = Normalize(path);
        if (fault == EndpointFault.None)
            faults.TryRemove(path, out _);
        else
            faults[path] = fault;
    }

    public const string EveryPath = "*";

    public EndpointFault For(string path) =>
        faults.TryGetValue(Normalize(path), out var fault) || faults.TryGetValue(Normalize(EveryPath), out fault) ? fault : EndpointFault.None;

    public IReadOnlyDictionary<string, string> Snapshot() =>
        faults.OrderBy(f => f.Key, StringComparer.Ordinal).ToDictionary(f => f.Key, f => f.Value.Name());

    public void Clear() => faults.Clear();

    private static string Normalize(string path) => "/" + path.Trim().Trim('/');
}
