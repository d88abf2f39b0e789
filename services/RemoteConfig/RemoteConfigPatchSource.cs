using Ambrel;

namespace Services.RemoteConfig;

/// <summary>
/// The remote parameters as the framework's patch handler reads them: the configuration patch comes
/// as a remote parameter, and every successful fetch is a newly downloaded remote configuration.
/// </summary>
public sealed class RemoteConfigPatchSource : IRemoteConfigSource
{
    public event Action? RemoteConfigDownloaded
    {
        add => FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += value;
        remove => FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= value;
    }

    public string GetString(string key) => FirebaseRemoteConfig.GetValueForKey(key);
}
