using System.Globalization;
using System.Text.Json;
using Device.Android;
using Platform.Core;
using Platform.Json;
using Services.Helpers;

namespace Services.RemoteConfig;

/// <summary>
/// The bridge to the remote parameters: asks the publisher's native remote-configuration class to
/// initialise and fetch, keeps the fetched parameters as texts by key, and announces through four
/// class-level events when initialisation and fetching succeeded or failed. The native side answers
/// by calling this object's methods by name, so its scene object must be named "FirebaseRemoteConfig".
/// </summary>
/// <remarks>
/// Main thread only; subscribing to the events is safe from any thread. On a device with only the
/// Huawei mobile services nothing is asked and no event is ever raised.
/// </remarks>
public sealed class FirebaseRemoteConfig : Component, INativeMessageReceiver
{
    public const string ObjectName = "FirebaseRemoteConfig";
    public const string NativeBridgeClass = "com.fernhollow.sdk.firebaseremoteconfig.NativeFirebaseRemoteConfig";
    public const int MinimumFetchIntervalSeconds = 3600;

    // The methods the native side calls on this object by name.
    private static readonly NativeMessageTable Messages = NativeMessageTable.For<FirebaseRemoteConfig>(
        (nameof(OnInitializeSucceeded), (c, _) => c.OnInitializeSucceeded()),
        (nameof(ConfigInitialized), (c, text) => c.ConfigInitialized(text)),
        (nameof(OnInitializeFailed), (c, _) => c.OnInitializeFailed()),
        (nameof(OnFetchFailed), (c, _) => c.OnFetchFailed()),
        (nameof(ConfigLoadFailed), (c, text) => c.ConfigLoadFailed(text)),
        (nameof(OnFetchSucceeded), (c, _) => c.OnFetchSucceeded()),
        (nameof(ConfigJsonReceiver), (c, text) => c.ConfigJsonReceiver(text)));

    public NativeMessageTable NativeMessages => Messages;

    private NativeObject? remoteConfigJava;
    private Dictionary<string, string> remoteConfigs = new(StringComparer.Ordinal);

    // The class-level state is the current run's; outside a run nothing has started and the events take no listeners.
    private static RemoteConfigState? State => RemoteConfigState.Current;

    public static FirebaseRemoteConfig? instance => State?.Instance;

    /// <summary>Set before anything else by <see cref="Initialize"/>; the facade starts remote configuration only once.</summary>
    public static bool FirebaseConfigInitialized
    {
        get => State?.Initialized ?? false;
        set
        {
            if (State is { } state)
                state.Initialized = value;
        }
    }

    /// <summary>True once a fetch delivered parameters; never reset.</summary>
    public static bool FirebaseConfigReady => State?.Ready ?? false;

    /// <summary>True once a fetch finished, successfully or not; never reset.</summary>
    public static bool FirebaseConfigFetched => State?.Fetched ?? false;

    public static event Action? FirebaseRemoteConfigInitializedSuccessfulEvent
    {
        add => State?.InitializedSuccessful.Add(value);
        remove => State?.InitializedSuccessful.Remove(value);
    }

    /// <summary>Declared for subscribers; an initialisation failure raises <see cref="FirebaseRemoteConfigFetchedFailEvent"/> instead.</summary>
    public static event Action? FirebaseRemoteConfigInitializedFailEvent
    {
        add => State?.InitializedFail.Add(value);
        remove => State?.InitializedFail.Remove(value);
    }

    public static event Action? FirebaseRemoteConfigFetchedSuccessfulEvent
    {
        add => State?.FetchedSuccessful.Add(value);
        remove => State?.FetchedSuccessful.Remove(value);
    }

    public static event Action? FirebaseRemoteConfigFetchedFailEvent
    {
        add => State?.FetchedFail.Add(value);
        remove => State?.FetchedFail.Remove(value);
    }

    /// <summary>The fetched parameters.</summary>
    public IReadOnlyDictionary<string, string> RemoteConfigs => remoteConfigs;

    public static void Initialize()
    {
        FirebaseConfigInitialized = true;
        instance?.Initialize(MinimumFetchIntervalSeconds);
    }

    public static void FetchFirebaseRemoteConfig() => instance?.FetchRemoteConfig();

    /// <summary>The fetched value of <paramref name="key"/>; "" without an instance, a table or the key.</summary>
    public static string GetValueForKey(string key) =>
        instance?.remoteConfigs is { } table && table.TryGetValue(key, out var value) ? value : "";

    public void FetchRemoteConfig()
    {
        if (AndroidUtils.IsHmsOnly())
            return;
        if (remoteConfigJava is null)
        {
            ServicesLog.Warning(nameof(FirebaseRemoteConfig), nameof(FetchRemoteConfig), "the native bridge is not initialised; nothing to fetch with.");
            return;
        }
        remoteConfigJava.Call("fetch");
    }

    private RemoteConfigState Run => RemoteConfigState.For(Engine);

    protected override void Awake() => Run.Instance = this;

    protected override void OnDestroy()
    {
        if (Run.Instance == this)
            Run.Instance = null;
        remoteConfigJava?.Dispose();
    }

    private void Initialize(int minimumFetchIntervalSeconds)
    {
        if (AndroidUtils.IsHmsOnly())
            return;
        using var bridgeClass = new NativeClass(NativeBridgeClass);
        remoteConfigJava = bridgeClass.CallStatic<NativeObject>("getInstance");
        remoteConfigJava?.Call("initialize", minimumFetchIntervalSeconds);
    }

    // Native callbacks, called by name on the main thread.

    private void OnInitializeSucceeded() => Run.InitializedSuccessful.Invoke();

    private void ConfigInitialized(string message) => Run.InitializedSuccessful.Invoke();

    private void OnInitializeFailed() => FetchFailed();

    private void OnFetchFailed() => FetchFailed();

    private void ConfigLoadFailed(string message) => FetchFailed();

    /// <summary>Pulls the parameters from the bridge, replacing the table; a key that comes twice stops the delivery.</summary>
    private void OnFetchSucceeded()
    {
        var list = remoteConfigJava!.Call<NativeObject>("getRemoteConfigs");
        try
        {
            var size = list.Call<int>("size");
            remoteConfigs.Clear();
            for (var i = 0; i < size; i++)
            {
                var entry = list.Call<NativeObject>("get", i);
                try
                {
                    remoteConfigs.Add(entry.Get<string>("key"), entry.Get<string>("value") ?? "");
                }
                finally
                {
                    entry.Dispose();
                }
            }
        }
        finally
        {
            list.Dispose();
        }
        FetchSucceeded();
    }

    /// <summary>
    /// Takes the parameters from one JSON object: texts as they are, integers in plain decimal, other
    /// numbers in invariant form, flags as True and False. An empty text keeps the table.
    /// </summary>
    /// <remarks>
    /// An answer that is not a JSON object keeps the table as it was and counts as a failed fetch, so
    /// that nothing is lost and whoever waits for the fetch hears how it ended. A parameter whose
    /// number no double holds is left out with a warning naming it, so its local value applies.
    /// </remarks>
    private void ConfigJsonReceiver(string json)
    {
        if (string.IsNullOrEmpty(json))
        {
            FetchSucceeded();
            return;
        }
        Dictionary<string, string> parameters;
        try
        {
            using var document = JsonDocument.Parse(json, OutsideJson.Strict);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"the parameters are a JSON {document.RootElement.ValueKind}, not an object");
            parameters = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (OutsideJson.IsAbsurdNumber(member.Value))
                {
                    ServicesLog.Warning(nameof(FirebaseRemoteConfig), nameof(ConfigJsonReceiver),
                        $"remote parameter '{member.Name}' left out: {OutsideJson.DescribeAbsurd((member.Name, member.Value.GetRawText()))}; its local value applies.");
                    continue;
                }
                parameters[member.Name] = TextOf(member.Value);
            }
        }
        catch (JsonException exception)
        {
            ServicesLog.Error(nameof(FirebaseRemoteConfig), nameof(ConfigJsonReceiver), $"remote parameters not taken, {exception.Message}; the previous ones stay.");
            FetchFailed();
            return;
        }
        remoteConfigs = parameters;
        FetchSucceeded();
    }

    private static string TextOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number when value.TryGetInt64(out var integer) => integer.ToString(CultureInfo.InvariantCulture),
        JsonValueKind.Number => value.GetDouble().ToString(CultureInfo.InvariantCulture),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        _ => value.GetRawText(),
    };

    private void FetchSucceeded()
    {
        Run.Ready = true;
        Run.Fetched = true;
        Run.FetchedSuccessful.Invoke();
    }

    private void FetchFailed()
    {
        Run.Fetched = true;
        Run.FetchedFail.Invoke();
    }
}
