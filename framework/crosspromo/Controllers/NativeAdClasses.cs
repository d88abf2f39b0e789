namespace Ambrel.CrossPromo;

/// <summary>The publisher's native web-view ad classes, and the listener interface the rewarded one calls back through.</summary>
public static class NativeAdClasses
{
    public const string WebViewBanner = "com.fernhollow.crosspromotion.WebViewBanner";
    public const string WebViewInterstitial = "com.fernhollow.crosspromotion.WebViewInterstitial";
    public const string WebViewRewarded = "com.fernhollow.crosspromotion.WebViewRewarded";
    public const string WebViewAdEventListner = "com.fernhollow.crosspromotion.WebViewAdEventListner";

    /// <summary>The member of the display content that names the local content file.</summary>
    public const string AssetPathKey = "$asset_path_0$";
}
