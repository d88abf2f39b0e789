namespace Device.Ads.MoPub;

/// <summary>The largest banner a MoPub request accepts.</summary>
public enum MoPubMaxAdSize
{
    Width300Height250,
    Width320Height50,
    Width728Height90,
}
