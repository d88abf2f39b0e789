namespace Platform.Ads.IronSource;

public enum IronSourceBannerPosition
{
    Top,
    Bottom,
}
