using System.Collections;
using Device.Ads.MoPub;
using Device.Android;
using Device.Plugins.AppsFlyer;
using Platform.Routines;
using Services.Analytics;
using Services.Impressions;

namespace Services.Ads;

/// <summary>
/// The provider over the MoPub mediation plug-in: it starts the SDK with the configured ad units and
/// mediated networks, keeps one interstitial and one rewarded video cached (again after every use,
/// after an expiry, and 0, 2, 4 … seconds after consecutive failed loads), shows one bottom banner on
/// demand, turns the plug-in's callbacks into the contract's events, and hands every paid impression
/// to impression reporting and analytics.
/// </summary>
/// <remarks>
/// Main thread only: the plug-in calls back at the start of a frame. Nothing works before the SDK
/// reports itself initialized: shows and loads do nothing and every readiness question answers
/// false. Outcome events come after the callback that caused them has returned (at the end of its
/// frame, and a rewarded video's success or cancel 1 second of real time after that).
/// </remarks>
public sealed partial class MoPubProvider : AdsProviderComponent
{
    public const string ObjectName = "MoPubProvider";
    public const string AdMediationName = "MoPub";

    private bool consent;
    private bool autoInterstitialCaching;
    private string rewardedId = "";
    private string interstitialId = "";
    private string bannerId = "";
    private AdImpressionTracker? impressionTracker;
    private bool subscribed;

    /// <summary>The impression reporter this provider feeds; none before <see cref="Initialize"/>.</summary>
    public AdImpressionTracker? ImpressionTracker => impressionTracker;

    public bool IsSdkInitialized => subscribed && Plugin.IsSdkInitialized;

    private MoPubPlugin Plugin => MoPubPlugin.For(Engine);

    public override void SetConsent(bool hasConsent) => consent = hasConsent;

    /// <param name="ids">The rewarded, interstitial and banner ad units, in this order.</param>
    public override void Initialize(IReadOnlyList<string> ids, bool autoInterstitialCaching)
    {
        Log.Info("START Init MoPub");
        impressionTracker = Engine.CreateObject(AdImpressionTracker.ObjectName, Transform).AddComponent<AdImpressionTracker>();
        impressionTracker.Initialize();
        rewardedId = IdAt(ids, 0, "rewarded");
        interstitialId = IdAt(ids, 1, "interstitial");
        bannerId = IdAt(ids, 2, "banner");
        this.autoInterstitialCaching = autoInterstitialCaching;
        SubscribeToPlugin();
        if (consent)
            LiftFacebookDataProcessingRestrictions(AndroidDevice.For(Engine));
        Plugin.SdkInitialized += OnSdkInitialized;
        AppsFlyerPlugin.For(Engine).StartAdRevenue(AdMediationName);
        Plugin.LoadBannerPluginsForAdUnits([bannerId]);
        Plugin.LoadInterstitialPluginsForAdUnits([interstitialId]);
        Plugin.LoadRewardedVideoPluginsForAdUnits([rewardedId]);
        Plugin.InitializeSdk(MoPubConfigurator.GetConfiguration(rewardedId));
        Log.Info("END Init MoPub");
    }

    private static string IdAt(IReadOnlyList<string> ids, int index, string kind)
    {
        if (index < ids.Count && !string.IsNullOrEmpty(ids[index]))
            return ids[index];
        ServicesLog.Warning(nameof(MoPubProvider), nameof(Initialize), $"no {kind} ad unit is configured; {kind} ads will not load.");
        return "";
    }

    private void OnSdkInitialized(string adUnitId)
    {
        if (consent)
            Plugin.GrantConsent();
        else
            Plugin.RevokeConsent();
        if (autoInterstitialCaching)
            AtEndOfFrame(LoadInterstitial);
        LoadRewarded();
    }

    private void OnImpressionTracked(string adUnitId, MoPubImpressionData impression)
    {
        impressionTracker?.TrackImpression(impression.Data, AdMediationName, impression.PublisherRevenue);
        FirebaseBinding.LogEvent("ad_impression", new Dictionary<string, object?>
        {
            ["ad_platform"] = AdMediationName,
            ["ad_source"] = impression.NetworkName,
            ["ad_format"] = impression.AdUnitFormat,
            ["ad_unit_name"] = impression.AdUnitName,
            ["currency"] = impression.Currency,
            ["value"] = impression.PublisherRevenue ?? 0d,
        });
    }

    /// <summary>
    /// The retry after a failed load: 2 × (consecutive failures so far) seconds of real time, so 0, 2,
    /// 4, 6 … seconds, without a bound; the count goes back to 0 at the next successful load.
    /// </summary>
    private IEnumerator LoadAdAfterFail(bool isRewarded)
    {
        yield return new WaitForSecondsRealtime(2f * (isRewarded ? videoFailCount : interstitialFailCoint));
        if (isRewarded)
        {
            videoFailCount++;
            LoadRewarded();
        }
        else
        {
            interstitialFailCoint++;
            LoadInterstitial();
        }
    }

    private void SubscribeToPlugin()
    {
        if (subscribed)
            return;
        subscribed = true;
        var plugin = Plugin;
        plugin.ImpressionTracked += OnImpressionTracked;
        plugin.RewardedVideoShown += OnRewardedVideoShown;
        plugin.RewardedVideoReceivedReward += OnRewardedVideoReceivedReward;
        plugin.RewardedVideoClosed += OnRewardedVideoClosed;
        plugin.RewardedVideoExpired += OnRewardedVideoExpired;
        plugin.RewardedVideoLoaded += OnRewardedVideoLoaded;
        plugin.RewardedVideoFailed += OnRewardedVideoFailed;
        plugin.RewardedVideoFailedToPlay += OnRewardedVideoFailedToPlay;
        plugin.InterstitialLoaded += OnInterstitialLoaded;
        plugin.InterstitialDismissed += OnInterstitialDismissed;
        plugin.InterstitialShown += OnInterstitialShown;
        plugin.InterstitialClicked += OnInterstitialClicked;
        plugin.InterstitialFailed += OnInterstitialFailed;
        plugin.InterstitialExpired += OnInterstitialExpired;
        plugin.BannerLoaded += OnBannerLoaded;
        plugin.BannerFailed += OnBannerFailed;
        plugin.BannerClicked += OnBannerClicked;
    }

    protected override void OnDestroy()
    {
        if (!subscribed)
            return;
        subscribed = false;
        var plugin = Plugin;
        plugin.SdkInitialized -= OnSdkInitialized;
        plugin.ImpressionTracked -= OnImpressionTracked;
        plugin.RewardedVideoShown -= OnRewardedVideoShown;
        plugin.RewardedVideoReceivedReward -= OnRewardedVideoReceivedReward;
        plugin.RewardedVideoClosed -= OnRewardedVideoClosed;
        plugin.RewardedVideoExpired -= OnRewardedVideoExpired;
        plugin.RewardedVideoLoaded -= OnRewardedVideoLoaded;
        plugin.RewardedVideoFailed -= OnRewardedVideoFailed;
        plugin.RewardedVideoFailedToPlay -= OnRewardedVideoFailedToPlay;
        plugin.InterstitialLoaded -= OnInterstitialLoaded;
        plugin.InterstitialDismissed -= OnInterstitialDismissed;
        plugin.InterstitialShown -= OnInterstitialShown;
        plugin.InterstitialClicked -= OnInterstitialClicked;
        plugin.InterstitialFailed -= OnInterstitialFailed;
        plugin.InterstitialExpired -= OnInterstitialExpired;
        plugin.BannerLoaded -= OnBannerLoaded;
        plugin.BannerFailed -= OnBannerFailed;
        plugin.BannerClicked -= OnBannerClicked;
    }
}
