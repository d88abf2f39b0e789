namespace Device.Ads.MoPub;

/// <summary>What the MoPub SDK is initialized with: any one of the app's ad units, the log level and the mediated networks.</summary>
public sealed record MoPubSdkConfiguration
{
    public string AdUnitId { get; init; } = "";

    public MoPubLogLevel LogLevel { get; init; } = MoPubLogLevel.None;

    public IReadOnlyList<MoPubMediatedNetwork> MediatedNetworks { get; init; } = [];
}
