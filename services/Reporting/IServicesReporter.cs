namespace Services.Reporting;

/// <summary>
/// A part of the services layer that reports on its own state, as a health check reports on its
/// service: the run's summary and the services inspector are put together from these reports
/// (<see cref="ServicesReport"/>), not read out of the parts by whoever prints them.
/// </summary>
/// <remarks>Main thread; reporting changes nothing in the part.</remarks>
public interface IServicesReporter
{
    /// <summary>Adds the part's members to <see cref="ServicesReport.Summary"/> and its sections to <see cref="ServicesReport.Inspector"/>.</summary>
    void Report(ServicesReport report);
}
