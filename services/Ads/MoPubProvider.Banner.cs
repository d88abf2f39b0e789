using Device.Ads.MoPub;

namespace Services.Ads;

public sealed partial class MoPubProvider
{
    private bool isBannerCached;
    private bool bannerShowed;
    private bool isBannerCaching;

    /// <summary>Shows the banner, requesting it first when none is loaded (the plug-in displays it as soon as it arrives).</summary>
    public override void ShowBanner()
    {
        if (!IsSdkInitialized || isBannerCaching)
            return;
        bannerShowed = true;
        if (!isBannerCached)
        {
            LoadBanner();
            return;
        }
        RaiseBannerShow();
        Plugin.ShowBanner(bannerId, true);
    }

    /// <summary>Hides the banner; one still being requested is hidden when it arrives.</summary>
    public override void HideBanner()
    {
        if (!IsSdkInitialized)
            return;
        if (isBannerCaching)
            bannerShowed = false;
        else if (isBannerCached)
            HideLoadedBanner();
    }

    private void LoadBanner()
    {
        if (!IsSdkInitialized)
            return;
        isBannerCaching = true;
        isBannerCached = false;
        Plugin.RequestBanner(bannerId, MoPubAdPosition.BottomCenter, MoPubMaxAdSize.Width320Height50, "");
    }

    private void HideLoadedBanner()
    {
        if (!IsSdkInitialized)
            return;
        Plugin.ShowBanner(bannerId, false);
        AtEndOfFrame(RaiseBannerHide);
    }

    private void OnBannerLoaded(string adUnitId, float height)
    {
        RaiseBannerShow();
        isBannerCached = true;
        isBannerCaching = false;
        if (bannerShowed)
            RaiseBannerShow();
        else
            HideLoadedBanner();
    }

    private void OnBannerFailed(string adUnitId, string error)
    {
        Plugin.DestroyBanner(adUnitId);
        isBannerCached = false;
        isBannerCaching = false;
        RaiseBannerIsNotShown();
        if (bannerShowed)
            AtEndOfFrame(LoadBanner);
    }

    private void OnBannerClicked(string adUnitId) => RaiseClickOnBanner(AdMediationName);
}
