namespace Publisher;

/// <summary>Every request the server received, in arrival order, and the count per path.</summary>
/// <remarks>Thread-safe: requests arrive on the server's threads.</remarks>
public sealed class RequestLog
{
    private readonly object gate = new();
    private readonly List<RecordedRequest> requests = new();

    public IReadOnlyList<RecordedRequest> All
    {
        get
        {
            lock (gate)
                return requests.ToArray();
        }
    }

    /// <summary>Requests per path, paths in ordinal order, so that equal runs print equal summaries.</summary>
    public IReadOnlyDictionary<string, int> CountsByPath()
    {
        lock (gate)
        {
            return requests.GroupBy(r => r.Path, StringComparer.Ordinal)
                .OrderBy(g => g.Key, StringComparer.Ordinal)
                .ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        }
    }

    public int Count(string path)
    {
        lock (gate)
            return requests.Count(r => string.Equals(r.Path, path, StringComparison.Ordinal));
    }

    internal RecordedRequest Add(string method, string path, string query, string body, EndpointFault fault)
    {
        lock (gate)
        {
            var request = new RecordedRequest(requests.Count + 1, method, path, query, body, fault.Name());
            requests.Add(request);
            return request;
        }
    }

    public void Clear()
    {
        lock (gate)
            requests.Clear();
    }
}
