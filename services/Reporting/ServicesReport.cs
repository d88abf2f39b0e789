using Platform.Core;
using Services.Analytics;
using Services.Impressions;
using Services.Mechanisms;
using Services.RemoteConfig;

namespace Services.Reporting;

/// <summary>
/// What the parts of the services layer report about one run: the members of the summary's
/// "services" object and the sections of the inspector, each in the order of the parts below.
/// </summary>
public sealed class ServicesReport
{
    private ServicesReport()
    {
    }

    /// <summary>The summary's "services" object.</summary>
    public Dictionary<string, object?> Summary { get; } = new();

    /// <summary>The inspector's sections, by name.</summary>
    public Dictionary<string, object?> Inspector { get; } = new();

    /// <summary>Asks every part of the run's services layer for its report, then <paramref name="others"/> (the session's own).</summary>
    public static ServicesReport Gather(Engine engine, params IServicesReporter[] others)
    {
        var report = new ServicesReport();
        foreach (var part in Parts(engine).Concat(others))
            part.Report(report);
        return report;
    }

    // The order of the summary's members, which runs compare as text.
    private static IEnumerable<IServicesReporter> Parts(Engine engine) =>
    [
        new ConsentReporter(),
        RemoteConfigState.For(engine),
        PebbloState.For(engine),
        BannerState.For(engine),
        AdOutcomes.For(engine),
        AnalyticsState.For(engine),
        ImpressionState.For(engine),
        SubscriptionState.For(engine),
        new CrossPromoReporter(),
        new FrameworkReporter(),
    ];
}
