using Device.Ads.IronSource;
using Device.Android;
using Services.Analytics;
using Services.Impressions;

namespace Services.Ads;

/// <summary>
/// The provider over the IronSource mediation plug-in: one application key, a user segment built
/// from the device and the player's ad history, interstitials it loads itself (again after each
/// show, but not after a failed load), rewarded videos the plug-in loads by itself, one bottom
/// banner, and every paid impression to impression reporting (unless switched off) and analytics.
/// </summary>
/// <remarks>
/// Main thread only: the plug-in calls back at the start of a frame. Outcome events come after the
/// callback that caused them: at the end of its frame, and a rewarded video's success or cancel 1
/// second of real time after its close.
/// </remarks>
public sealed partial class IronSourceProvider : AdsProviderComponent
{
    public const string ObjectName = "IronSourceProvider";
    public const string AdMediationName = "IronSource";
    public const string DisableImpressionDataParameter = "PEBBLO_DISABLE_SENDING_IMPRESSION_DATA_IS";

    private bool consent;
    private AdImpressionTracker? impressionTracker;
    private bool subscribed;

    public AdImpressionTracker? ImpressionTracker => impressionTracker;

    private IronSourcePlugin Plugin => IronSourcePlugin.For(Engine);

    public override void SetConsent(bool hasConsent) => consent = hasConsent;

    /// <param name="ids">The application key first; the rest is ignored.</param>
    public override void Initialize(IReadOnlyList<string> ids, bool autoInterstitialCaching)
    {
        Log.Info("START Init IronSource");
        impressionTracker = Engine.CreateObject(AdImpressionTracker.ObjectName, Transform).AddComponent<AdImpressionTracker>();
        impressionTracker.Initialize();
        SendUserSegment();
        Plugin.SetClientSideCallbacks(true);
        SubscribeToPlugin();
        isBannerVisible = false;
        ChangeConsent(consent);
        var appKey = ids.Count > 0 ? ids[0] : "";
        if (appKey.Length == 0)
            ServicesLog.Warning(nameof(IronSourceProvider), nameof(Initialize), "no application key (\"IronSource_id\") is configured.");
        Plugin.Init(appKey);
        if (autoInterstitialCaching)
            AtEndOfFrame(LoadInterstitial);
        Log.Info("END Init IronSource");
    }

    /// <summary>Applies the privacy-policy consent to the plug-in and to the networks it mediates.</summary>
    public void ChangeConsent(bool changeConsent)
    {
        if (changeConsent)
            LiftFacebookDataProcessingRestrictions(AndroidDevice.For(Engine));
        consent = changeConsent;
        Plugin.SetConsent(changeConsent);
        Plugin.SetMetaData("do_not_sell", changeConsent ? "false" : "true");
    }

    /// <summary>The app went to the background (true) or came back (false); the plug-in is told either way.</summary>
    public void OnApplicationPause(bool isPaused) => Plugin.OnApplicationPause(isPaused);

    private void OnImpressionSuccess(IronSourceImpressionData impression)
    {
        if (Pebblo.GetParameter(DisableImpressionDataParameter) != "TRUE")
            impressionTracker?.TrackImpression(impression.AllData, AdMediationName, impression.Revenue);
        FirebaseBinding.LogEvent("ad_impression", new Dictionary<string, object?>
        {
            ["ad_platform"] = "ironSource",
            ["ad_source"] = impression.AdNetwork,
            ["ad_format"] = impression.AdUnit,
            ["ad_unit_name"] = impression.InstanceName,
            ["currency"] = "USD",
            ["value"] = impression.Revenue ?? 0d,
        });
    }

    private void OnSegmentReceived(string segmentName) => Log.Info($"{nameof(IronSourceProvider)} :: onSegmentReceivedEvent :: {segmentName}");

    private void SubscribeToPlugin()
    {
        if (subscribed)
            return;
        subscribed = true;
        var plugin = Plugin;
        plugin.ImpressionSuccess += OnImpressionSuccess;
        plugin.RewardedVideoAdOpened += OnRewardedVideoAdOpened;
        plugin.RewardedVideoAdClosed += OnRewardedVideoAdClosed;
        plugin.RewardedVideoAdRewarded += OnRewardedVideoAdRewarded;
        plugin.RewardedVideoAvailabilityChanged += OnRewardedVideoAvailabilityChanged;
        plugin.RewardedVideoAdStarted += OnRewardedVideoAdStarted;
        plugin.RewardedVideoAdEnded += OnRewardedVideoAdEnded;
        plugin.RewardedVideoAdShowFailed += OnRewardedVideoAdShowFailed;
        plugin.InterstitialAdReady += OnInterstitialAdReady;
        plugin.InterstitialAdLoadFailed += OnInterstitialAdLoadFailed;
        plugin.InterstitialAdOpened += OnInterstitialAdOpened;
        plugin.InterstitialAdClosed += OnInterstitialAdClosed;
        plugin.InterstitialAdShowSucceeded += OnInterstitialAdShowSucceeded;
        plugin.InterstitialAdShowFailed += OnInterstitialAdShowFailed;
        plugin.InterstitialAdClicked += OnInterstitialAdClicked;
        plugin.BannerAdLoaded += OnBannerAdLoaded;
        plugin.BannerAdLoadFailed += OnBannerAdLoadFailed;
        plugin.BannerAdClicked += OnBannerAdClicked;
    }

    // The engine's pause is the app's: it goes to the plug-in whether or not the network has started.
    protected override void Awake() => Engine.PauseChanged += OnApplicationPause;

    protected override void OnDestroy()
    {
        Engine.PauseChanged -= OnApplicationPause;
        var plugin = Plugin;
        plugin.SegmentReceived -= OnSegmentReceived;
        if (!subscribed)
            return;
        subscribed = false;
        plugin.ImpressionSuccess -= OnImpressionSuccess;
        plugin.RewardedVideoAdOpened -= OnRewardedVideoAdOpened;
        plugin.RewardedVideoAdClosed -= OnRewardedVideoAdClosed;
        plugin.RewardedVideoAdRewarded -= OnRewardedVideoAdRewarded;
        plugin.RewardedVideoAvailabilityChanged -= OnRewardedVideoAvailabilityChanged;
        plugin.RewardedVideoAdStarted -= OnRewardedVideoAdStarted;
        plugin.RewardedVideoAdEnded -= OnRewardedVideoAdEnded;
        plugin.RewardedVideoAdShowFailed -= OnRewardedVideoAdShowFailed;
        plugin.InterstitialAdReady -= OnInterstitialAdReady;
        plugin.InterstitialAdLoadFailed -= OnInterstitialAdLoadFailed;
        plugin.InterstitialAdOpened -= OnInterstitialAdOpened;
        plugin.InterstitialAdClosed -= OnInterstitialAdClosed;
        plugin.InterstitialAdShowSucceeded -= OnInterstitialAdShowSucceeded;
        plugin.InterstitialAdShowFailed -= OnInterstitialAdShowFailed;
        plugin.InterstitialAdClicked -= OnInterstitialAdClicked;
        plugin.BannerAdLoaded -= OnBannerAdLoaded;
        plugin.BannerAdLoadFailed -= OnBannerAdLoadFailed;
        plugin.BannerAdClicked -= OnBannerAdClicked;
    }
}
