/*
 * Names the banner positions that LoadBanner accepts and records.
 */
namespace Device.Ads.IronSource;

public enum IronSourceBannerPosition
{
    Top,
    Bottom,
}
