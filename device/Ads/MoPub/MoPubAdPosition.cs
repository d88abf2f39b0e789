namespace Device.Ads.MoPub;

/// <summary>Where the MoPub plug-in places a banner.</summary>
public enum MoPubAdPosition
{
    TopCenter,
    Centered,
    BottomCenter,
}
