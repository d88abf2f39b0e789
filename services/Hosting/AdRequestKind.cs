namespace Services.Hosting;

/// <summary>An ad that --ads asks the services for.</summary>
public enum AdRequestKind
{
    Interstitial,
    Rewarded,
    Banner,
}
