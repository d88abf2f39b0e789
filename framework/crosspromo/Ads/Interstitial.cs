namespace Ambrel.CrossPromo;

/// <summary>
/// A full-screen cross-promotion ad in the native web view. <see cref="Show"/> never throws to its
/// caller: a disposed ad or a failed native call is logged and raises <see cref="IAd.ShowFailed"/>,
/// so the caller always learns the outcome from the events. The native close disposes the ad.
/// </summary>
public sealed class Interstitial : WebViewAd
{
    internal Interstitial(CrossPromoService service, string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
        : base(service, identifier, localHostAssetUrl, localContentAssetUrl, info)
    {
    }

    public override AdUnit Unit => AdUnit.Interstitial;

    public override void Show()
    {
        try
        {
            CanBeUsed();
            var content = BuildDisplayContent();
            Log.Info("[CP] Show interstitial with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + content);
            CallNative(NativeAdClasses.WebViewInterstitial, "ShowInterstitial", identifier, localHostAssetUrl, content);
        }
        catch (Exception exception)
        {
            Log.ErrorFormat("[CP] Could not show interstitial with id {0}.\n{1}", identifier, exception.Message);
            RaiseShowFailed();
        }
    }

    /// <summary>Raises <see cref="IAd.Hidden"/> and disposes the ad; the native view is not asked to close.</summary>
    public override void Hide()
    {
        RaiseHidden();
        isDestroyed = true;
    }

    public override void Destroy() => isDestroyed = true;

    /// <summary>The native side closed the ad.</summary>
    internal void OnClosed()
    {
        RaiseHidden();
        isDestroyed = true;
    }
}
