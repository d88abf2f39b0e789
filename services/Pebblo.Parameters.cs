using Services.RemoteConfig;

namespace Services;

public sealed partial class Pebblo
{
    /// <summary>The local configuration's value for <paramref name="key"/> as text; "" when the facade is dead, there is no configuration, or the key is absent.</summary>
    public static string GetLocalParameter(string key)
    {
        var configuration = Instance?.configuration;
        return configuration is not null && configuration.TryGetValue(key, out var value) ? value : "";
    }

    /// <summary>The fetched remote value for <paramref name="key"/>; "" when there is none.</summary>
    public static string GetRemoteParameter(string key) => FirebaseRemoteConfig.GetValueForKey(key);

    /// <summary>The remote value when it is not empty, else the local one.</summary>
    public static string GetParameter(string key)
    {
        var remote = GetRemoteParameter(key);
        return remote != "" ? remote : GetLocalParameter(key);
    }

    public static string GetAppId() => GetLocalParameter("appId");
}
