namespace Device.Ads.MoPub;

/// <summary>How much the MoPub plug-in logs; the numbers are the plug-in's own.</summary>
public enum MoPubLogLevel
{
    Debug = 20,
    Info = 30,
    None = 70,
}
