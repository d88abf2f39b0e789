using Ambrel.Data;

namespace Ambrel;

/// <summary>How the framework starts and which services it creates.</summary>
public sealed class ServicesFacadeConfig : ConfigNode
{
    public const string ConfigKey = "servicesFacade";

    public bool initializeCoreAutomatically;
    public string remoteConfigHandlerTypeName = "";
    public bool waitForRemoteConfig;
    public string coreInitScenePath = "";
    public ServicesConfig servicesConfig = new();
    public List<string> ignoredInitializationFailureTypes = new();

    public override string Key => ConfigKey;

    public override string DefaultNodeFileName => "Services Facade Config Node";

    /// <summary>Puts defaults where stored data left a hole (a JSON null), so that the start reads a whole table.</summary>
    public override void Validate()
    {
        remoteConfigHandlerTypeName ??= "";
        coreInitScenePath ??= "";
        servicesConfig ??= new ServicesConfig();
        ignoredInitializationFailureTypes ??= new List<string>();
        base.Validate();
    }
}
