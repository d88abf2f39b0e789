namespace Ambrel.CrossPromo;

/// <summary>The four cross-promotion units; the values are part of the configuration and waterfall contract.</summary>
public enum AdUnit
{
    EmbeddedSquare = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
}
