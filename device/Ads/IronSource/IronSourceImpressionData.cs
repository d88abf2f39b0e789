namespace Device.Ads.IronSource;

/// <summary>One paid impression as the IronSource plug-in reports it: the fields and the whole data as a dictionary.</summary>
public sealed class IronSourceImpressionData
{
    internal IronSourceImpressionData(AdImpression impression, string adUnit, string instanceName)
    {
        AuctionId = impression.ImpressionId;
        AdUnit = adUnit;
        AdNetwork = impression.NetworkName;
        InstanceName = instanceName;
        InstanceId = $"{impression.NetworkName.ToLowerInvariant()}-{adUnit}";
        Placement = impression.Placement;
        Country = impression.Country;
        Revenue = impression.Revenue;
        Precision = impression.Precision;
        AllData = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["auctionId"] = AuctionId,
            ["adUnit"] = AdUnit,
            ["country"] = Country,
            ["placement"] = Placement,
            ["adNetwork"] = AdNetwork,
            ["instanceName"] = InstanceName,
            ["instanceId"] = InstanceId,
            ["revenue"] = Revenue,
            ["precision"] = Precision,
        };
    }

    public string AuctionId { get; }

    /// <summary>"interstitial", "rewarded_video" or "banner".</summary>
    public string AdUnit { get; }

    public string AdNetwork { get; }

    public string InstanceName { get; }

    public string InstanceId { get; }

    public string Placement { get; }

    public string Country { get; }

    /// <summary>In US dollars; null when the network did not say.</summary>
    public double? Revenue { get; }

    public string Precision { get; }

    /// <summary>Every field by the plug-in's keys: text, number (double) or null values.</summary>
    public IReadOnlyDictionary<string, object?> AllData { get; }
}
