using System.Collections;
using System.Globalization;
using Ambrel.Privacy;
using Device.Ads.Facebook;
using Device.Plugins.AppsFlyer;
using Platform.Routines;
using Services.Ads;
using Services.RemoteConfig;

namespace Services;

/// <summary>
/// The start of the ad provider and of the social plug-in. Ads start once the Analytics consent is
/// decided (attribution then runs), after the first remote fetch when "initialize_after_remote_config"
/// asks for it, one frame, the first session's deep-link wait when "wait_for_deeplink" asks for it,
/// and the attribution's conversion outcome; then the provider is chosen, given consent, told to
/// start, and handed to the mechanisms.
/// </summary>
public sealed partial class Pebblo
{
    /// <summary>Real seconds the first session waits for a deep link when "deepling_wait_time" does not say.</summary>
    public const float DefaultDeepLinkWaitSeconds = 6;

    internal IAdsProvider? adsProvider;
    internal bool adsInitialized;
    private bool isFbCcpaSet;
    private bool isFbInitStarted;
    private bool waitingForFetch;

    /// <summary>The ad provider of this run; none until ad initialization chose it.</summary>
    public IAdsProvider? AdsProvider => adsProvider;

    /// <summary>Ad initialization has begun: the provider was chosen (or no consent service could allow it).</summary>
    public static bool InitializationComplete => PebbloState.Current?.InitializationComplete ?? false;

    /// <summary>Raised once per run, when ad initialization begins, just before the provider is created.</summary>
    public static event Action? InitializationStartEvent
    {
        add => PebbloState.Current?.InitializationStart.Add(value);
        remove => PebbloState.Current?.InitializationStart.Remove(value);
    }

    /// <summary>Raised when the social plug-in finished initializing.</summary>
    public static event Action? FbInitComplete
    {
        add => PebbloState.Current?.FbInitComplete.Add(value);
        remove => PebbloState.Current?.FbInitComplete.Remove(value);
    }

    // Both are written with the mechanisms: the first turns their events (and the provider's banner
    // event) into the facade's, the second gives them the provider, banner control first.
    partial void SetAdEvents();

    partial void HandProviderToMechanisms();

    /// <summary>
    /// The readiness pass's ad steps: start the ad path once attribution runs (after the first remote
    /// fetch when so configured), start the social plug-in once, and pass the consents on to it.
    /// </summary>
    private void CheckAdsAndSocialPlugin()
    {
        if (!adsInitialized && appsFlyer is not null && CheckIfIdfaReady())
        {
            if (Configured("initialize_after_remote_config") == "TRUE" && !FirebaseRemoteConfig.FirebaseConfigFetched)
                WaitForFirstFetch();
            else
                StartRoutine(WaitBeforeInitAdsProvider());
        }
        var facebook = FacebookPlugin.For(Engine);
        if (!isFbInitStarted && !facebook.IsInitialized)
        {
            isFbInitStarted = true;
            facebook.Init(Configured("Facebook_appId"), clientToken: null, cookie: true, logging: true, status: true, xfbml: false, frictionlessRequests: true,
                authResponse: null, locale: "en_US", onHideGame: null, onInitComplete: OnFbInitComplete);
        }
        if (facebook.IsInitialized)
        {
            if (!isFbCcpaSet && Status(ConsentType.PrivacyPolicy) == ConsentStatus.Granted)
            {
                facebook.SetDataProcessingOptions([]);
                isFbCcpaSet = true;
            }
            var advertisingIdentifier = Status(ConsentType.AdvertisingIdentifier);
            if (advertisingIdentifier != ConsentStatus.Unknown)
                facebook.SetAdvertiserTrackingEnabled(advertisingIdentifier == ConsentStatus.Granted);
        }
    }

    private static void OnFbInitComplete()
    {
        if (PebbloState.Current is not { } state)
            return;
        ProviderEvents.Raise(state.FbInitComplete.Listeners, nameof(Pebblo), nameof(FbInitComplete));
        state.Instance?.CheckAndInitProviders();
    }

    /// <summary>Subscribes the ad start to the first fetch's outcome, once however often the readiness pass runs meanwhile.</summary>
    private void WaitForFirstFetch()
    {
        if (waitingForFetch)
            return;
        waitingForFetch = true;
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += WaitForFetchConfig;
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedFailEvent += WaitForFetchConfig;
    }

    private void WaitForFetchConfig()
    {
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= WaitForFetchConfig;
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedFailEvent -= WaitForFetchConfig;
        if (PebbloState.For(Engine).Instance != this || adsInitialized)
            return;
        StartRoutine(WaitBeforeInitAdsProvider());
    }

    private IEnumerator WaitBeforeInitAdsProvider()
    {
        adsInitialized = true;
        yield return WaitForEndOfFrame.Instance;
        if (ShouldWaitBeforeIS(out var waitTime))
        {
            ServicesLog.Info(nameof(Pebblo), nameof(WaitBeforeInitAdsProvider), $"first session: waiting {waitTime.ToString(CultureInfo.InvariantCulture)} s for a deep link before the ads start.");
            yield return new WaitForSecondsRealtime(waitTime);
        }
        if (appsFlyer is null)
            yield break;
        if (appsFlyer.HasConversionData)
            InitAds();
        else
            appsFlyer.ReceivedConversionData += InitAds;
    }

    /// <summary>The first session waits for a deep link when "wait_for_deeplink" is "TRUE": "deepling_wait_time" seconds, or 6.</summary>
    internal bool ShouldWaitBeforeIS(out float waitTime)
    {
        waitTime = DefaultDeepLinkWaitSeconds;
        if (!isFirstSession || Configured("wait_for_deeplink") != "TRUE")
            return false;
        var text = Configured("deepling_wait_time");
        if (text != "")
            waitTime = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds) ? seconds : DefaultDeepLinkWaitSeconds;
        return true;
    }

    private void InitAds()
    {
        if (appsFlyer is not null)
            appsFlyer.ReceivedConversionData -= InitAds;
        var state = PebbloState.For(Engine);
        if (consentService is null || state.InitializationComplete || state.Instance != this)
            return;
        state.InitializationComplete = true;
        ProviderEvents.Raise(state.InitializationStart.Listeners, nameof(Pebblo), nameof(InitializationStartEvent));
        var autoInterstitialCaching = Configured("manual_interstitial_caching") != "TRUE";
        var mediation = GetParameter("ads_mediation");
        var (provider, ids) = AdsProviderFactory.Create(mediation, Transform, Configured);
        adsProvider = provider;
        ServicesLog.Info(nameof(Pebblo), nameof(InitAds), $"{provider.GetType().Name} chosen at {Engine.Time.UnscaledTime.ToString("0.00", CultureInfo.InvariantCulture)} s.");
        provider.SetConsent(Status(ConsentType.PrivacyPolicy) == ConsentStatus.Granted);
        SetAdEvents();
        SetCustomDataWithMediationOnAppsFlyer(mediation);
        provider.Initialize(ids, autoInterstitialCaching);
        HandProviderToMechanisms();
    }

    private void SetCustomDataWithMediationOnAppsFlyer(string mediation) =>
        AppsFlyerPlugin.For(Engine).SetAdditionalData(new Dictionary<string, string> { ["mediation"] = AdsProviderFactory.AttributionTag(mediation) });

    private static ConsentStatus Status(ConsentType type) => consentService?.GetConsentStatus(type) ?? ConsentStatus.Unknown;
}
