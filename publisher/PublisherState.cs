using Publisher.Assets;

namespace Publisher;

/// <summary>What every endpoint shares: the settings, the request log, the fault table, what arrived and the assets added at run time.</summary>
public sealed class PublisherState(PublisherSettings settings)
{
    public PublisherSettings Settings { get; } = settings;

    public ReceivedData Received { get; } = new();

    /// <summary>How receipt validation answers a well-signed receipt: "valid" or "invalid"; changeable at run time.</summary>
    public string ReceiptValidation { get; set; } = settings.ReceiptValidation;

    public RequestLog Requests { get; } = new();

    public FaultTable Faults { get; } = new();

    public AssetStore Assets { get; } = new();
}
