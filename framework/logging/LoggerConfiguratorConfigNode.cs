using Ambrel.Data;

namespace Ambrel.FilteredLogger;

/// <summary>Base of the logger's node in the framework configuration, stored under "logger".</summary>
public abstract class LoggerConfiguratorConfigNode : ConfigNode
{
    public const string ConfigKey = "logger";

    public override string Key => ConfigKey;

    public override string DefaultNodeFileName => "Logger Config Node";

    public override bool WantsExternalUpdates => true;
}
