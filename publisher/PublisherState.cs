namespace Publisher;

/// <summary>What every endpoint shares: the settings, the request log and the fault table.</summary>
public sealed class PublisherState(PublisherSettings settings)
{
    public PublisherSettings Settings { get; } = settings;

    public RequestLog Requests { get; } = new();

    public FaultTable Faults { get; } = new();
}
