namespace Ambrel;

/// <summary>The data store; its operations belong to the modules that use it.</summary>
/// <remarks>The consent storage uses containers by key, typed properties in them, saving and the container-initialised event.</remarks>
[ServiceIdentifyingType]
[ServiceTypeKey("dataServiceType")]
public interface IDataService : ICoreServiceBase
{
    /// <summary>The key of the default local container; empty when none is configured.</summary>
    string DefaultLocalContainerKey => "";

    bool IsContainerInitialized(string containerKey) => false;

    /// <summary>Raised with a container's key once it can be read.</summary>
    event Action<string>? ContainerInitialized
    {
        add { }
        remove { }
    }

    T GetProperty<T>(string containerKey, string key, T defaultValue) => defaultValue;

    void SetProperty<T>(string containerKey, string key, T value)
    {
    }

    /// <summary>Saves the container; <paramref name="callback"/> gets whether it succeeded.</summary>
    void SaveContainer(string containerKey, Action<bool> callback) => callback(false);
}
