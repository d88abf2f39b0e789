namespace Services.Ads;

public sealed partial class MoPubProvider
{
    private bool isAdShow;
    private bool whileCachingInterstitial;
    private string lastInterstitialPlacement = "";
    internal int interstitialFailCoint;

    public override bool IsInterstitialReady(string placement)
    {
        if (!IsSdkInitialized)
            return false;
        if (Plugin.IsInterstitialReady(interstitialId))
            return true;
        LoadInterstitial();
        return false;
    }

    public override void StartCachingInterstitial()
    {
        if (IsSdkInitialized && !Plugin.IsInterstitialReady(interstitialId))
            LoadInterstitial();
    }

    /// <summary>Shows the cached interstitial; one at a time. Without one it only starts a load and reports nothing.</summary>
    public override void ShowAdWithLocation(string placement)
    {
        if (!IsSdkInitialized || isAdShow)
            return;
        if (Plugin.IsInterstitialReady(interstitialId))
        {
            lastInterstitialPlacement = placement;
            isAdShow = true;
            Plugin.ShowInterstitialAd(interstitialId);
        }
        else
        {
            LoadInterstitial();
        }
    }

    private void LoadInterstitial()
    {
        if (!IsSdkInitialized || whileCachingInterstitial)
            return;
        RaiseGetInterstitialRequest();
        whileCachingInterstitial = true;
        Plugin.RequestInterstitialAd(interstitialId, "");
    }

    private void OnInterstitialLoaded(string adUnitId)
    {
        whileCachingInterstitial = false;
        interstitialFailCoint = 0;
        RaiseInterstitialCachedSuccessful();
    }

    private void OnInterstitialShown(string adUnitId) => RaiseInterstitialDisplay(lastInterstitialPlacement);

    private void OnInterstitialClicked(string adUnitId) => RaiseInterstitialClicked();

    private void OnInterstitialDismissed(string adUnitId)
    {
        if (isAdShow)
        {
            isAdShow = false;
            RaiseEndOfAd();
            // The next one is cached whatever automatic caching says.
            LoadInterstitial();
            return;
        }
        whileCachingInterstitial = false;
        RaiseInterstitialCachedFail();
    }

    /// <summary>The plug-in reports a failed show and a failed load alike; which one it was follows from whether one is showing.</summary>
    private void OnInterstitialFailed(string adUnitId, string error)
    {
        if (isAdShow)
        {
            isAdShow = false;
            RaiseAdFail();
            LoadInterstitial();
            return;
        }
        whileCachingInterstitial = false;
        RaiseInterstitialCachedFail();
        StartRoutine(LoadAdAfterFail(isRewarded: false));
    }

    private void OnInterstitialExpired(string adUnitId) => LoadInterstitial();
}
