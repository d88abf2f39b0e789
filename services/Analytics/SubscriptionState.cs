using Platform.Core;
using Services.Reporting;

namespace Services.Analytics;

/// <summary>The subscription report's class-level state in one run: how many reports the endpoint accepted, which it reports.</summary>
public sealed class SubscriptionState(Engine engine) : IServicesReporter
{
    internal int Reported;

    public Engine Engine { get; } = engine;

    public static SubscriptionState For(Engine engine) => engine.GetSystem<SubscriptionState>();

    public void Report(ServicesReport report) =>
        report.Summary["subscriptions"] = new Dictionary<string, object> { ["reported"] = Reported };
}
