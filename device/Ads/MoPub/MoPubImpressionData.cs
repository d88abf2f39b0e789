using System.Globalization;
using System.Text.Json;
using Platform.Json;

namespace Device.Ads.MoPub;

/// <summary>
/// One paid impression as the MoPub plug-in reports it: the impression's data as one JSON object,
/// its parsed dictionary (the form the impression endpoint receives), and the fields read from it.
/// </summary>
public sealed class MoPubImpressionData
{
    internal MoPubImpressionData(AdImpression impression, string adUnitName, string adUnitFormat)
    {
        var data = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["id"] = impression.ImpressionId,
            ["adunit_id"] = impression.AdUnitId,
            ["adunit_name"] = adUnitName,
            ["adunit_format"] = adUnitFormat,
            ["currency"] = impression.Currency,
            ["publisher_revenue"] = impression.Revenue,
            ["precision"] = impression.Precision,
            ["country"] = impression.Country,
            ["network_name"] = impression.NetworkName,
        };
        JsonRepresentation = PlainJson.Serialize(data);
        Data = data;
        ImpressionId = impression.ImpressionId;
        AdUnitId = impression.AdUnitId;
        AdUnitName = adUnitName;
        AdUnitFormat = adUnitFormat;
        Currency = impression.Currency;
        PublisherRevenue = impression.Revenue;
        Precision = impression.Precision;
        Country = impression.Country;
        NetworkName = impression.NetworkName;
    }

    /// <summary>The impression's data as the plug-in delivers it.</summary>
    public string JsonRepresentation { get; }

    /// <summary>The parsed data: text, number (double) or null values by the plug-in's keys.</summary>
    public IReadOnlyDictionary<string, object?> Data { get; }

    public string ImpressionId { get; }

    public string AdUnitId { get; }

    public string AdUnitName { get; }

    public string AdUnitFormat { get; }

    public string Currency { get; }

    /// <summary>What the impression earned the publisher; null when the network did not say.</summary>
    public double? PublisherRevenue { get; }

    public string Precision { get; }

    public string Country { get; }

    public string NetworkName { get; }

    public override string ToString() =>
        $"{AdUnitFormat} {AdUnitId} by {NetworkName}: {(PublisherRevenue is { } r ? r.ToString(CultureInfo.InvariantCulture) : "no revenue")} {Currency}";
}
