using Device.Ads.IronSource;

namespace Services.Ads;

public sealed partial class IronSourceProvider
{
    private bool isAdShow;
    private bool whileCachingInterstitial;
    private string lastInterstitialPlacement = "";

    /// <summary>Whether an interstitial can show at <paramref name="placement"/>; a capped placement answers false even with one ready.</summary>
    public override bool IsInterstitialReady(string placement)
    {
        var ready = Plugin.IsInterstitialReady();
        if (ready && !Plugin.IsInterstitialPlacementCapped(placement))
            return true;
        if (!ready)
            LoadInterstitial();
        return false;
    }

    public override void StartCachingInterstitial()
    {
        if (!Plugin.IsInterstitialReady())
            LoadInterstitial();
    }

    /// <summary>Shows the interstitial for the placement; without one (or for a capped placement) it only starts a load and reports nothing.</summary>
    public override void ShowAdWithLocation(string placement)
    {
        if (isAdShow)
            return;
        if (!Plugin.IsInterstitialPlacementCapped(placement) && Plugin.IsInterstitialReady())
        {
            lastInterstitialPlacement = placement;
            isAdShow = true;
            Plugin.ShowInterstitial(placement);
            return;
        }
        LoadInterstitial();
        isAdShow = false;
    }

    private void LoadInterstitial()
    {
        if (whileCachingInterstitial)
            return;
        Log.Info($"{nameof(IronSourceProvider)} :: LoadInterstitial");
        RaiseGetInterstitialRequest();
        whileCachingInterstitial = true;
        Plugin.LoadInterstitial();
    }

    private void OnInterstitialAdReady()
    {
        whileCachingInterstitial = false;
        RaiseInterstitialCachedSuccessful();
    }

    /// <summary>No retry here: the next readiness question or show request loads again.</summary>
    private void OnInterstitialAdLoadFailed(IronSourceError error)
    {
        whileCachingInterstitial = false;
        RaiseInterstitialCachedFail();
    }

    private void OnInterstitialAdOpened() => RaiseInterstitialDisplay(lastInterstitialPlacement);

    private void OnInterstitialAdShowSucceeded() => Log.Info($"{nameof(IronSourceProvider)} :: OnInterstitialAdShowSucceeded");

    private void OnInterstitialAdClosed()
    {
        Log.Info($"{nameof(IronSourceProvider)} :: OnInterstitialAdClosed");
        if (!isAdShow)
            return;
        isAdShow = false;
        RaiseEndOfAd();
        LoadInterstitial();
    }

    private void OnInterstitialAdShowFailed(IronSourceError error)
    {
        if (!isAdShow)
            return;
        isAdShow = false;
        RaiseAdFail();
        LoadInterstitial();
    }

    private void OnInterstitialAdClicked()
    {
        Log.Info($"{nameof(IronSourceProvider)} :: OnInterstitialAdClicked");
        RaiseInterstitialClicked();
    }
}
