namespace Device.Ads;

/// <summary>
/// One paid impression as the network reports it to whichever plug-in surface showed the ad; the
/// surfaces turn it into their own impression-data shape.
/// </summary>
/// <param name="Revenue">What the impression earned the publisher, in <paramref name="Currency"/>; null when the network does not tell.</param>
public sealed record AdImpression(
    string ImpressionId,
    AdFormat Format,
    string AdUnitId,
    string NetworkName,
    string Placement,
    double? Revenue,
    string Currency,
    string Precision,
    string Country);
