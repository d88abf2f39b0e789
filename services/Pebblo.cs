using Ambrel;
using Ambrel.Privacy;
using Platform.Core;
using Services.Analytics;
using Services.Attribution;
using Services.Configuration;
using Services.Conversion;
using Services.Helpers;
using Services.RemoteConfig;

namespace Services;

/// <summary>
/// The services layer's facade: one component on the persistent scene object "Pebblo", started on
/// the first use of <see cref="Instance"/>, <see cref="StartPebblo"/> or a parameter lookup. Its
/// start-up loads the local configuration, chooses the conversion reporter, creates the analytics
/// receiver, the subscription reporter, the platform helpers and the analytics tracker and, once the
/// Analytics consent is decided, starts attribution and remote configuration.
/// </summary>
/// <remarks>Main thread only. After its object is destroyed the facade is dead for the rest of the run.</remarks>
public sealed partial class Pebblo : Component
{
    public const string ObjectName = "Pebblo";
    public const string FirstSessionKey = "PEBBLO_FIRST_SESSION";

    internal IReadOnlyDictionary<string, string>? configuration;
    internal AppsFlyerProvider? appsFlyer;
    internal AnalyticsTracker? analyticsTracker;
    internal WhitelistMechanism? whitelistMechanism;
    internal DeviceRegionMechanism? deviceRegionMechanism;
    internal SubscriptionReporter? subscriptionReporter;
    internal bool isFirstSession;

    // Attribution and ads would wait for the advertising-identifier decision; this platform never does.
    internal bool shouldWaitForAttPopup;
    private bool fConsent;
    private IConsentService? subscribedConsent;

    /// <summary>The facade of the current run, started if needed; null once it was destroyed, and outside a run.</summary>
    public static Pebblo? Instance
    {
        get
        {
            var state = PebbloState.Current;
            if (state is null || state.WasDestroyed)
                return null;
            if (state.Instance is null)
                StartPebblo();
            return state.Instance;
        }
    }

    /// <summary>The local configuration in text form; null when none could be loaded.</summary>
    public IReadOnlyDictionary<string, string>? Configuration => configuration;

    public static IConsentService? consentService => Core.GetService<IConsentService>();

    /// <summary>Starts the facade in the current run; nothing when it started already, was destroyed, or outside a run.</summary>
    public static void StartPebblo()
    {
        var engine = Engine.Current;
        if (engine is null || engine.IsDisposed)
            return;
        var state = PebbloState.For(engine);
        if (state.WasDestroyed || state.Instance is not null)
            return;
        var holder = engine.CreateObject(ObjectName);
        holder.KeepAcrossSceneLoads();
        var pebblo = state.Instance = holder.AddComponent<Pebblo>();
        pebblo.configuration = ServicesConfiguration.LoadPacked();
        _ = GetLocalParameter("PB_MidCore").ToUpperInvariant() == "TRUE" ? new MidCoreConversionReporter() : new ConversionReporter();
        pebblo.CreateMechanisms();
        pebblo.AddChild<FirebaseManager>(FirebaseManager.ObjectName);
        FirebaseBinding.RequestAppInstanceId();
        if (GetParameter("PB_SUB_TRACKING") != "FALSE")
            pebblo.subscriptionReporter = pebblo.AddChild<SubscriptionReporter>(SubscriptionReporter.ObjectName);
        var preferences = engine.Preferences;
        if (preferences.GetInt(FirstSessionKey, 1) == 1)
        {
            pebblo.isFirstSession = true;
            preferences.SetInt(FirstSessionKey, 0);
        }
        pebblo.ReadNoAds();
        pebblo.SubscribeToConsent();
        pebblo.whitelistMechanism = PlatformHelpersState.For(engine).Whitelist = pebblo.AddChild<WhitelistMechanism>("WhitelistMechanism");
        pebblo.deviceRegionMechanism = pebblo.AddChild<DeviceRegionMechanism>("DeviceRegionMechanism");
        pebblo.analyticsTracker = new AnalyticsTracker();
        pebblo.CheckAndInitProviders();
        Core.InitializationSucceeded += pebblo.SubscribeToConsent;
        Core.WillDeinitialize += pebblo.UnsubscribeFromConsent;
        engine.PauseChanged += pebblo.OnApplicationPause;
    }

    /// <summary>The device's two-letter country code.</summary>
    public static string GetDeviceRegion() => Instance?.deviceRegionMechanism?.GetDeviceLocalization() ?? "";

    /// <summary>This run is the installation's first.</summary>
    public bool IsFirstSession => isFirstSession;

    /// <summary>
    /// The readiness pass, run at start and on every consent change; each step is guarded, so it may
    /// run any number of times. Once the Analytics consent is decided (granted or denied) attribution
    /// starts, analytics learns the decision, crash reports may leave the device or not, remote
    /// configuration starts, and the ad path begins; the social plug-in starts at the first pass.
    /// </summary>
    internal void CheckAndInitProviders()
    {
        var analytics = consentService?.GetConsentStatus(ConsentType.Analytics) ?? ConsentStatus.Unknown;
        if (analytics != ConsentStatus.Unknown && appsFlyer is null && CheckIfIdfaReady())
            InitAppsFlyer();
        InitBannerMechanism();
        if (!fConsent && analytics != ConsentStatus.Unknown)
        {
            fConsent = true;
            FirebaseBinding.SetConsent(analytics == ConsentStatus.Granted);
            SetCrashlyticsCollectionEnabled(analytics == ConsentStatus.Granted);
            InitRemoteConfig();
        }
        CheckAdsAndSocialPlugin();
        analyticsTracker?.TrackNoTablet();
    }

    private bool CheckIfIdfaReady() =>
        !shouldWaitForAttPopup || (consentService?.GetConsentStatus(ConsentType.AdvertisingIdentifier) ?? ConsentStatus.Unknown) != ConsentStatus.Unknown;

    protected override void OnDestroy()
    {
        var state = PebbloState.For(Engine);
        if (state.Instance == this)
        {
            state.Instance = null;
            state.WasDestroyed = true;
        }
        UnsubscribeFromConsent();
        Core.InitializationSucceeded -= SubscribeToConsent;
        Core.WillDeinitialize -= UnsubscribeFromConsent;
        Engine.PauseChanged -= OnApplicationPause;
        ReleaseAdEvents();
    }

    private void SubscribeToConsent()
    {
        UnsubscribeFromConsent();
        subscribedConsent = consentService;
        if (subscribedConsent is null)
        {
            ServicesLog.Warning(nameof(Pebblo), nameof(StartPebblo), "the consent service is not registered; remote configuration waits for it.");
            return;
        }
        subscribedConsent.ConsentStatusChanged += OnConsentStatusChanged;
    }

    private void UnsubscribeFromConsent()
    {
        if (subscribedConsent is not null)
            subscribedConsent.ConsentStatusChanged -= OnConsentStatusChanged;
        subscribedConsent = null;
    }

    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status) => CheckAndInitProviders();

    private T AddChild<T>(string name) where T : Component, new()
    {
        var child = Engine.CreateObject(name, Transform);
        return child.AddComponent<T>();
    }
}
