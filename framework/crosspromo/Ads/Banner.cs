namespace Ambrel.CrossPromo;

/// <summary>
/// A cross-promotion banner in the native web view. <see cref="Show"/> calls the native side at
/// once, so its errors reach the caller; the outcome arrives later through the controller. Another
/// banner shown over this one disposes it without a native call.
/// </summary>
public sealed class Banner : WebViewAd
{
    internal Banner(CrossPromoService service, string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
        : base(service, identifier, localHostAssetUrl, localContentAssetUrl, info)
    {
    }

    public override AdUnit Unit => AdUnit.Banner;

    /// <exception cref="InvalidOperationException">The banner is disposed.</exception>
    /// <exception cref="Device.Android.NativeInteropException">The native call failed.</exception>
    public override void Show()
    {
        CanBeUsed();
        var content = BuildDisplayContent();
        Log.Info("[CP] Show banner with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + content);
        CallNative(NativeAdClasses.WebViewBanner, "ShowBanner", identifier, localHostAssetUrl, content);
    }

    /// <summary>Hides the native banner; allowed on a disposed banner too.</summary>
    public override void Hide()
    {
        Log.Info("[CP] Hide banner");
        CallNative(NativeAdClasses.WebViewBanner, "HideBanner");
        RaiseHidden();
    }

    /// <summary>Disposes the banner and unloads the native one.</summary>
    public override void Destroy()
    {
        isDestroyed = true;
        CallNative(NativeAdClasses.WebViewBanner, "UnloadBanner");
    }
}
