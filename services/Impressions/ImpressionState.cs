using Platform.Core;
using Services.Reporting;

namespace Services.Impressions;

/// <summary>The impression reporting's class-level state in one run: the live tracker and the records the endpoint answered; it reports the queue and the sends.</summary>
public sealed class ImpressionState(Engine engine) : RunState<ImpressionState>(engine), IServicesReporter
{
    internal AdImpressionTracker? Tracker;
    internal int Sent;

    /// <summary>Records waiting: the live tracker's queue, or the stored one before a tracker exists.</summary>
    internal int Queued => Tracker is { } tracker ? tracker.impressionList.Count : ImpressionQueue.StoredCount(Engine.Preferences);

    public void Report(ServicesReport report)
    {
        report.Summary["impressions"] = new Dictionary<string, object> { ["queued"] = Queued, ["sent"] = Sent };
        report.Inspector["impressions"] = new Dictionary<string, object?>
        {
            ["queued"] = Queued,
            ["sent"] = Sent,
            ["sending"] = Tracker?.IsSending ?? false,
            ["failures"] = Tracker?.FailCount ?? 0,
            ["lifetimeRevenue"] = Tracker is null ? null : Math.Round(Tracker.LifetimeRevenue, 6),
        };
    }
}
