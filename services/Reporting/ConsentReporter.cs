using Ambrel.Privacy;

namespace Services.Reporting;

/// <summary>The framework's consent service as the services layer sees it: every single consent type's status by name.</summary>
internal sealed class ConsentReporter : IServicesReporter
{
    public void Report(ServicesReport report)
    {
        var consent = Pebblo.consentService;
        report.Summary["consent"] = Statuses(consent);
        report.Inspector["consent"] = Statuses(consent);
    }

    private static Dictionary<string, string> Statuses(IConsentService? consent) =>
        ConsentTypes.Singles.ToDictionary(t => t.ToString(), t => (consent?.GetConsentStatus(t) ?? ConsentStatus.Unknown).ToString());
}
