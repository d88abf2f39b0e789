namespace Device.Ads;

/// <summary>The three kinds of ad the simulated network serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
