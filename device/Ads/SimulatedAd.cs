namespace Device.Ads;

/// <summary>
/// One ad request of the simulated network and, once it filled, the ad itself: which network
/// filled it, what its impression earns and what it shows. An ad is shown once.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class SimulatedAd
{
    internal SimulatedAd(int id, AdFormat format, string adUnitId, AdListener listener)
    {
        Id = id;
        Format = format;
        AdUnitId = adUnitId;
        Listener = listener;
    }

    /// <summary>The request's number in this run, from 1.</summary>
    public int Id { get; }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    public SimulatedAdState State { get; internal set; }

    public bool IsLoaded => State == SimulatedAdState.Loaded;

    /// <summary>The network that filled the request; empty until it did.</summary>
    public string NetworkName { get; internal set; } = "";

    public double? Revenue { get; internal set; }

    public AdCreative Creative { get; internal set; } = AdCreative.All[0];

    /// <summary>Where the game showed it; empty until it was shown.</summary>
    public string Placement { get; internal set; } = "";

    /// <summary>Unscaled engine seconds at which a loaded ad expires; infinity when it never does.</summary>
    public double ExpiresAt { get; internal set; } = double.PositiveInfinity;

    /// <summary>Shown in test mode: it says so on screen.</summary>
    public bool IsTestAd { get; internal set; }

    internal AdListener Listener { get; }

    /// <summary>Whether the paid impression has been reported (a banner pays on its first display only).</summary>
    internal bool ImpressionReported { get; set; }

    internal bool WillFill { get; set; }

    internal double LoadedAt { get; set; }

    public override string ToString() => $"{Format} #{Id} ({AdUnitId}, {State}{(NetworkName.Length > 0 ? $", {NetworkName}" : "")})";
}
