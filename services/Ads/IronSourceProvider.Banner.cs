using Device.Ads.IronSource;

namespace Services.Ads;

public sealed partial class IronSourceProvider
{
    private bool isBannerVisible;
    private bool isBannerCached;
    private bool bannerShowed;
    private bool isBannerCaching;

    /// <summary>Whether the banner is displayed.</summary>
    public bool IsBannerVisible => isBannerVisible;

    /// <summary>Shows the banner, requesting it first when none is loaded (the plug-in displays it as soon as it arrives).</summary>
    public override void ShowBanner()
    {
        if (isBannerCaching)
            return;
        bannerShowed = true;
        if (!isBannerCached)
        {
            LoadBanner();
            return;
        }
        isBannerVisible = true;
        RaiseBannerShow();
        Plugin.DisplayBanner();
    }

    /// <summary>Hides the banner; one still being requested is hidden when it arrives.</summary>
    public override void HideBanner()
    {
        if (isBannerCaching)
            bannerShowed = false;
        else if (isBannerCached)
            HideLoadedBanner();
    }

    private void LoadBanner()
    {
        isBannerCaching = true;
        isBannerCached = false;
        Plugin.LoadBanner(IronSourceBannerSize.Smart, IronSourceBannerPosition.Bottom);
    }

    private void HideLoadedBanner()
    {
        isBannerVisible = false;
        Plugin.HideBanner();
        AtEndOfFrame(() =>
        {
            Log.Info($"{nameof(IronSourceProvider)} OnBannerHide");
            RaiseBannerHide();
        });
    }

    private void OnBannerAdLoaded()
    {
        RaiseBannerShow();
        isBannerVisible = true;
        isBannerCached = true;
        isBannerCaching = false;
        if (bannerShowed)
        {
            RaiseBannerShow();
            return;
        }
        isBannerVisible = false;
        HideLoadedBanner();
    }

    private void OnBannerAdLoadFailed(IronSourceError error)
    {
        Plugin.DestroyBanner();
        isBannerCaching = false;
        RaiseBannerIsNotShown();
        if (bannerShowed)
            AtEndOfFrame(LoadBanner);
    }

    private void OnBannerAdClicked() => RaiseClickOnBanner(AdMediationName);
}
