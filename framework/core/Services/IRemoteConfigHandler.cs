namespace Ambrel;

/// <summary>Applies remote configuration to the framework; created by type name from the services configuration.</summary>
public interface IRemoteConfigHandler
{
    void Initialize(Action configDownloadedCallback);

    void Deinitialize(Action callback);
}
