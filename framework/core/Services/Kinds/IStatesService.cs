namespace Ambrel;

/// <summary>The application states; it may take the platform's back request and takes over after a successful start.</summary>
[ServiceIdentifyingType]
[ServiceTypeKey("stateServiceType")]
public interface IStatesService : ICoreServiceBase
{
    bool RequestBack() => false;

    void OnCoreInitialized()
    {
    }
}
