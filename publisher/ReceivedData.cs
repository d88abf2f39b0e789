using System.Text.Json.Nodes;

namespace Publisher;

/// <summary>
/// What the endpoints took in, by kind, in arrival order: analytics records, impression records,
/// decrypted subscription reports and attribution messages. Thread-safe.
/// </summary>
public sealed class ReceivedData
{
    private readonly object gate = new();
    private readonly List<JsonObject> analytics = new();
    private readonly List<(string Path, JsonObject Record)> impressions = new();
    private readonly List<string> subscriptions = new();
    private readonly List<(string Path, JsonObject Body)> attribution = new();
    private readonly HashSet<(string Path, string Id)> acceptedIds = new();

    public IReadOnlyList<JsonObject> AnalyticsRecords => Snapshot(analytics);

    /// <summary>Each impression with the path it came to.</summary>
    public IReadOnlyList<(string Path, JsonObject Record)> Impressions => Snapshot(impressions);

    /// <summary>The plain JSON of each subscription report.</summary>
    public IReadOnlyList<string> SubscriptionReports => Snapshot(subscriptions);

    /// <summary>Each attribution request's body with its path.</summary>
    public IReadOnlyList<(string Path, JsonObject Body)> Attribution => Snapshot(attribution);

    /// <summary>Whether <paramref name="path"/> already took the record named <paramref name="id"/> (see <see cref="RecordIds"/>).</summary>
    public bool WasAccepted(string path, string id)
    {
        lock (gate)
            return acceptedIds.Contains((path, id));
    }

    /// <summary>Takes a batch of analytics records unless the batch named <paramref name="id"/> was taken before.</summary>
    internal bool AddAnalytics(string path, string? id, IEnumerable<JsonObject> records) => AddOnce(path, id, () => analytics.AddRange(records));

    internal bool AddImpression(string path, string? id, JsonObject record) => AddOnce(path, id, () => impressions.Add((path, record)));

    internal bool AddSubscription(string path, string? id, string json) => AddOnce(path, id, () => subscriptions.Add(json));

    internal void AddAttribution(string path, JsonObject body) => Locked(() => attribution.Add((path, body)));

    public void Clear() => Locked(() =>
    {
        analytics.Clear();
        impressions.Clear();
        subscriptions.Clear();
        attribution.Clear();
        acceptedIds.Clear();
    });

    /// <returns>False when the id was accepted before, and nothing was taken.</returns>
    private bool AddOnce(string path, string? id, Action add)
    {
        lock (gate)
        {
            if (id is not null && !acceptedIds.Add((path, id)))
                return false;
            add();
            return true;
        }
    }

    private T[] Snapshot<T>(List<T> list)
    {
        lock (gate)
            return list.ToArray();
    }

    private void Locked(Action action)
    {
        lock (gate)
            action();
    }
}
