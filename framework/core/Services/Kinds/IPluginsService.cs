namespace Ambrel;

/// <summary>The tracking, social, notification and privacy plug-ins.</summary>
[ServiceIdentifyingType]
[ServiceTypeKey("pluginsServiceType")]
public interface IPluginsService : ICoreServiceBase
{
    /// <summary>The remote configuration the plug-ins downloaded, or null when there is none.</summary>
    IRemoteConfigSource? RemoteConfig { get; }

    void TrackEvent(string eventName);
}
