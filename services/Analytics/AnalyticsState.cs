using System.Text.Json.Nodes;
using Device.Android;
using Device.Android.StandIns;
using Platform.Core;
using Services.Reporting;

namespace Services.Analytics;

/// <summary>
/// The analytics bridge's class-level state in one run: the app-instance id once it arrived and how
/// many events and properties went to the native class. It reports the count and, for the
/// inspector, the latest events the native class received.
/// </summary>
public sealed class AnalyticsState(Engine engine) : RunState<AnalyticsState>(engine), IServicesReporter
{
    /// <summary>How many of the latest analytics events the inspector shows.</summary>
    public const int LastEventsShown = 8;

    internal string? AppInstanceId;
    internal int Sent;

    public void Report(ServicesReport report)
    {
        report.Summary["analytics"] = new Dictionary<string, object> { ["sent"] = Sent };
        var device = AndroidDevice.For(Engine);
        IEnumerable<JsonObject> records = device.Classes.IsRegistered(AnalyticsStandIn.JavaClass)
            ? device.Classes.Get<AnalyticsStandIn>(AnalyticsStandIn.JavaClass).Records
            : [];
        var events = records.Where(r => (string?)r["type"] == "event").TakeLast(LastEventsShown).Select(Describe).ToArray();
        report.Inspector["analytics"] = new Dictionary<string, object?> { ["sent"] = Sent, ["last"] = events };
    }

    /// <summary>"name(key=value, ...)", as one line of the panel.</summary>
    private static string Describe(JsonObject record)
    {
        var parameters = record["params"] as JsonObject;
        var text = parameters is { Count: > 0 } ? string.Join(", ", parameters.Select(p => $"{p.Key}={p.Value}")) : "";
        return text.Length > 0 ? $"{record["name"]}({text})" : $"{record["name"]}";
    }
}
