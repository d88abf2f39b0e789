using Device.Store;
using Platform.Core;
using Platform.Storage;
using Services.Attribution;
using Services.Conversion;
using Services.Helpers;
using Services.Impressions;
using Services.RemoteConfig;

namespace Services;

/// <summary>
/// The class-level state of the services layer (the facade instance and its flags, cached platform
/// answers, the remote configuration's flags and events) held per engine, so that the static facades
/// stay thin and every test's fresh engine starts from a fresh services layer.
/// </summary>
public sealed class ServicesState(Engine engine)
{
    private static readonly ServicesState Detached = new(null!);

    public Engine Engine { get; } = engine;

    /// <summary>The engine's preference store.</summary>
    public PreferenceStore Preferences => Engine?.Preferences ?? throw new InvalidOperationException("No engine is running, so there is no preference store.");

    /// <summary>The state of the running engine; without one, a detached state in which nothing has started.</summary>
    public static ServicesState Current => Engine.Current?.GetSystem<ServicesState>() ?? Detached;

    internal Pebblo? PebbloInstance;
    internal bool PebbloWasDestroyed;

    internal bool HmsOnlyCached;
    internal bool HmsOnlyValue;

    internal WhitelistMechanism? Whitelist;

    internal FirebaseRemoteConfig? RemoteConfig;
    internal bool FirebaseConfigInitialized;
    internal bool FirebaseConfigReady;
    internal bool FirebaseConfigFetched;
    internal Action? InitializedSuccessful;
    internal Action? InitializedFail;
    internal Action? FetchedSuccessful;
    internal Action? FetchedFail;

    internal Queue<Purchase> PurchaseQueue = new();
    internal ConversionReporter? ConversionReporter;
    internal IReadOnlyDictionary<string, float> IapBasePrices = new Dictionary<string, float>();
    internal string? AppInstanceId;
    internal int AnalyticsSent;
    internal int SubscriptionsReported;
    internal AdImpressionTracker? ImpressionTracker;
    internal int ImpressionsSent;
    internal Action? PurchaseValidateSuccess;
    internal Action? PurchaseValidateFail;

    internal bool InitializationComplete;
    internal Action? InitializationStart;
    internal Action? FbInitComplete;
}
