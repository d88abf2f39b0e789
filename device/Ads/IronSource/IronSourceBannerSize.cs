namespace Device.Ads.IronSource;

public enum IronSourceBannerSize
{
    /// <summary>The standard 320 × 50 phone banner.</summary>
    Banner,

    /// <summary>The size the plug-in picks for the screen: 320 × 50 on a phone.</summary>
    Smart,
}
