namespace Ambrel;

/// <summary>One implementing type name per configurable service kind; empty means the kind's default.</summary>
[Serializable]
public sealed class ServicesConfig
{
    public string assetsServiceType = "";
    public string advertsServiceType = "";
    public string audioServiceType = "";
    public string dataServiceType = "";
    public string localizationServiceType = "";
    public string loggerConfiguratorServiceType = "";
    public string pluginsServiceType = "";
    public string stateServiceType = "";
    public string storeServiceType = "";
    public string dateTimeServiceType = "";
}
