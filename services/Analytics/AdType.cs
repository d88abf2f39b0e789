namespace Services.Analytics;

/// <summary>The kinds of ad; the names are the analytics "ad_type" values.</summary>
#pragma warning disable IDE1006 // The names are the texts sent to analytics.
public enum AdType
{
    interstitial = 0,
    rewarded = 1,
    banner = 2,
}
#pragma warning restore IDE1006
