using Publisher.Assets;

namespace Publisher;

/// <summary>What every endpoint shares: the settings, the request log, the fault table and the assets added at run time.</summary>
public sealed class PublisherState(PublisherSettings settings)
{
    public PublisherSettings Settings { get; } = settings;

    public RequestLog Requests { get; } = new();

    public FaultTable Faults { get; } = new();

    public AssetStore Assets { get; } = new();
}
