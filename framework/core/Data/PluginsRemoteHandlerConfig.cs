namespace Ambrel.Data;

/// <summary>Which remote parameter carries the framework's configuration patch.</summary>
public sealed class PluginsRemoteHandlerConfig : ConfigNode
{
    public const string ConfigKey = "PluginsRemoteHandlerConfig";

    public string coreDiffKey = "CORE_CONFIG_DIFF";

    public override string Key => ConfigKey;

    public override string DefaultNodeFileName => "Plugins Remote Handler Config Node";
}
