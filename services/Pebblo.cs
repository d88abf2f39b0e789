using Ambrel;
using Ambrel.Privacy;
using Platform.Core;
using Services.Configuration;
using Services.Helpers;
using Services.RemoteConfig;

namespace Services;

/// <summary>
/// The services layer's facade: one component on the persistent scene object "Pebblo", started on
/// the first use of <see cref="Instance"/>, <see cref="StartPebblo"/> or a parameter lookup. Its
/// start-up loads the local configuration, creates the platform helpers and, once the Analytics
/// consent is decided, starts remote configuration.
/// </summary>
/// <remarks>Main thread only. After its object is destroyed the facade is dead for the rest of the run.</remarks>
public sealed partial class Pebblo : Component
{
    public const string ObjectName = "Pebblo";

    internal IReadOnlyDictionary<string, string>? configuration;
    internal WhitelistMechanism? whitelistMechanism;
    internal DeviceRegionMechanism? deviceRegionMechanism;
    private IConsentService? subscribedConsent;
    private bool fConsent;

    /// <summary>The facade, started if needed; null once it was destroyed or when no engine runs.</summary>
    public static Pebblo? Instance
    {
        get
        {
            var state = ServicesState.Current;
            if (state.PebbloWasDestroyed)
                return null;
            if (state.PebbloInstance is null)
                StartPebblo();
            return state.PebbloInstance;
        }
    }

    /// <summary>The local configuration in text form; null when none could be loaded.</summary>
    public IReadOnlyDictionary<string, string>? Configuration => configuration;

    public static IConsentService? consentService => Core.GetService<IConsentService>();

    public static void StartPebblo()
    {
        var state = ServicesState.Current;
        var engine = Engine.Current;
        if (state.PebbloWasDestroyed || engine is null || engine.IsDisposed || state.PebbloInstance is not null)
            return;
        var holder = engine.CreateObject(ObjectName);
        holder.KeepAcrossSceneLoads();
        var pebblo = state.PebbloInstance = holder.AddComponent<Pebblo>();
        pebblo.configuration = ServicesConfiguration.LoadPacked();
        pebblo.SubscribeToConsent();
        pebblo.whitelistMechanism = state.Whitelist = pebblo.AddChild<WhitelistMechanism>("WhitelistMechanism");
        pebblo.deviceRegionMechanism = pebblo.AddChild<DeviceRegionMechanism>("DeviceRegionMechanism");
        pebblo.CheckAndInitProviders();
        Core.InitializationSucceeded += pebblo.SubscribeToConsent;
        Core.WillDeinitialize += pebblo.UnsubscribeFromConsent;
    }

    /// <summary>The device's two-letter country code.</summary>
    public static string GetDeviceRegion() => Instance?.deviceRegionMechanism?.GetDeviceLocalization() ?? "";

    /// <summary>
    /// The readiness pass, run at start and on every consent change: once the Analytics consent is
    /// decided (granted or denied), remote configuration starts.
    /// </summary>
    internal void CheckAndInitProviders()
    {
        if (fConsent)
            return;
        var analytics = consentService?.GetConsentStatus(ConsentType.Analytics) ?? ConsentStatus.Unknown;
        if (analytics == ConsentStatus.Unknown)
            return;
        fConsent = true;
        InitRemoteConfig();
    }

    protected override void OnDestroy()
    {
        var state = ServicesState.Current;
        if (state.PebbloInstance == this)
        {
            state.PebbloInstance = null;
            state.PebbloWasDestroyed = true;
        }
        UnsubscribeFromConsent();
        Core.InitializationSucceeded -= SubscribeToConsent;
        Core.WillDeinitialize -= UnsubscribeFromConsent;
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
