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

    public IReadOnlyList<JsonObject> AnalyticsRecords => Snapshot(analytics);

    /// <summary>Each impression with the path it came to.</summary>
    public IReadOnlyList<(string Path, JsonObject Record)> Impressions => Snapshot(impressions);

    /// <summary>The plain JSON of each subscription report.</summary>
    public IReadOnlyList<string> SubscriptionReports => Snapshot(subscriptions);

    /// <summary>Each attribution request's body with its path.</summary>
    public IReadOnlyList<(string Path, JsonObject Body)> Attribution => Snapshot(attribution);

    internal void AddAnalytics(IEnumerable<JsonObject> records) => Locked(() => analytics.AddRange(records));

    internal void AddImpression(string path, JsonObject record) => Locked(() => impressions.Add((path, record)));

    internal void AddSubscription(string json) => Locked(() => subscriptions.Add(json));

    internal void AddAttribution(string path, JsonObject body) => Locked(() => attribution.Add((path, body)));

    public void Clear() => Locked(() =>
    {
        analytics.Clear();
        impressions.Clear();
        subscriptions.Clear();
        attribution.Clear();
    });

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
