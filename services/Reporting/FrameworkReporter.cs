using Ambrel;

namespace Services.Reporting;

/// <summary>The framework's services for the inspector: each one's name and whether it is initialized, in start order.</summary>
internal sealed class FrameworkReporter : IServicesReporter
{
    public void Report(ServicesReport report) => report.Inspector["framework"] = Services();

    private static IEnumerable<Dictionary<string, object>> Services() =>
        Core.Initializer.Services.Select(s => new Dictionary<string, object>
        {
            ["service"] = (s.ServiceType ?? s.IdentifyingType).Name,
            ["initialized"] = s.IsServiceInitialized,
        });
}
