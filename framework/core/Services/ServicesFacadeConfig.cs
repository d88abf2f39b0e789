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
}
