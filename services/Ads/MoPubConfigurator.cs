using Device.Ads.MoPub;

namespace Services.Ads;

/// <summary>
/// The MoPub SDK's start-up configuration: the rewarded ad unit, the log level from "MP_LOG_LEVEL",
/// and every mediated network whose parameters are all set (each read remote first, then local).
/// </summary>
public static class MoPubConfigurator
{
    /// <summary>The package of the adapter-configuration classes on Android.</summary>
    public const string AdapterPackage = "com.mopub.mobileads.";

    private const string ClassName = "MoPubConfiguration";

    /// <summary>The mediated networks in the order the SDK receives them: adapter class and adapter key ← parameter.</summary>
    private static readonly (string Network, string AdapterClass, (string AdapterKey, string Parameter)[] Settings)[] Networks =
    [
        ("Fyber", "FyberAdapterConfiguration", [("KEY_FYBER_APP_ID", "Fyber_AppId")]),
        ("AdColony", "AdColonyAdapterConfiguration", [("appId", "AdColony_appId"), ("allZoneIds", "adColony_allZoneIds")]),
        ("AppLovin", "AppLovinAdapterConfiguration", [("sdk_key", "AppLovin_id")]),
        ("Chartboost", "ChartboostAdapterConfiguration", [("appId", "ChartBoost_id"), ("appSignature", "ChartBoost_signature")]),
        ("Pangle", "PangleAdapterConfiguration", [("app_id", "Pangle_id")]),
        ("Tapjoy", "TapjoyAdapterConfiguration", [("sdkKey", "Tapjoy_sdk_key")]),
        ("Vungle", "VungleAdapterConfiguration", [("appId", "Vungle_id")]),
        ("IronSource", "IronSourceAdapterConfiguration", [("applicationKey", "IronSource_moPub_id")]),
    ];

    public static MoPubSdkConfiguration GetConfiguration(string adUnitId)
    {
        var networks = new List<MoPubMediatedNetwork>();
        foreach (var (network, adapterClass, settings) in Networks)
        {
            if (network == "AppLovin")
                Log.Info($"{ClassName} :: AddAppLovinIfPossible");
            AddProividerIfPossible(networks, AdapterPackage + adapterClass, settings);
        }
        return new MoPubSdkConfiguration { AdUnitId = adUnitId, LogLevel = LogLevelOf(Pebblo.GetParameter("MP_LOG_LEVEL")), MediatedNetworks = networks };
    }

    /// <summary>"Info" and "Debug" exactly; anything else, other casings included, logs nothing.</summary>
    public static MoPubLogLevel LogLevelOf(string parameter) => parameter switch
    {
        "Info" => MoPubLogLevel.Info,
        "Debug" => MoPubLogLevel.Debug,
        _ => MoPubLogLevel.None,
    };

    private static void AddProividerIfPossible(List<MoPubMediatedNetwork> networks, string adapterClass, (string AdapterKey, string Parameter)[] settings)
    {
        var configuration = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (adapterKey, parameter) in settings)
        {
            var value = Pebblo.GetParameter(parameter);
            if (value == "")
                return;
            configuration[adapterKey] = value;
        }
        networks.Add(new MoPubMediatedNetwork(adapterClass, configuration));
        Log.Info($"{ClassName} :: AddProividerIfPossible :: {adapterClass}");
    }
}
