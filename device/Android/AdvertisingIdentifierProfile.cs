namespace Device.Android;

/// <summary>The device's advertising identifier: whether the platform offers one, and the user's ad-tracking switch.</summary>
public sealed record AdvertisingIdentifierProfile
{
    public bool Supported { get; init; } = true;

    public bool TrackingEnabled { get; init; } = true;

    /// <summary>The identifier; empty means one derived from the package identifier, the same on every run.</summary>
    public string Id { get; init; } = "";
}
