using Platform.Core;
using Services.Reporting;

namespace Services.Analytics;

/// <summary>The subscription report's class-level state in one run: how many reports the endpoint accepted, which it reports.</summary>
public sealed class SubscriptionState(Engine engine) : RunState<SubscriptionState>(engine), IServicesReporter
{
    internal int Reported;

    public void Report(ServicesReport report) =>
        report.Summary["subscriptions"] = new Dictionary<string, object> { ["reported"] = Reported };
}
