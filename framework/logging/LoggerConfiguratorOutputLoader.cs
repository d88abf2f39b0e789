using Ambrel.Data;

namespace Ambrel.FilteredLogger;

/// <summary>
/// Reads the logger's node from the framework configuration and reports, when a patch updates
/// the node, that its output configuration must be applied again. One node is shared by all instances.
/// </summary>
public sealed class LoggerConfiguratorOutputLoader : ILoggerOutputConfigLoader
{
    private static LoggerOutputConfig? sharedConfig;
    private static event Action? SharedNodeUpdated;

    public LoggerConfiguratorOutputLoader() => SharedNodeUpdated += OnNodeUpdated;

    public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

    public static LoggerOutputConfig? LoggerOutputConfig => sharedConfig;

    /// <summary>Whether this run is inside the configuration tools rather than the game.</summary>
    public static bool IsEditor { get; set; }

    public bool AutogenerateCategories => sharedConfig?.releaseBuildFilterSettings.autogenerateCategories == true;

    public ILoggerOutputConfig? Load()
    {
        if (IsEditor)
            return null;
        if (sharedConfig is not null)
            sharedConfig.UpdatedExternally -= RaiseShared;
        try
        {
            ConfigTools.LoadConfig();
        }
        catch (System.Text.Json.JsonException)
        {
            // A corrupt document is reported by the configuration itself; the built-in output stays.
            sharedConfig = null;
            return null;
        }
        sharedConfig = Core.Config!.GetDeserializedPropertyTree<LoggerOutputConfig>(LoggerConfiguratorConfigNode.ConfigKey);
        sharedConfig.UpdatedExternally += RaiseShared;
        return sharedConfig;
    }

    /// <summary>Forgets the shared node; for a fresh logger in tests.</summary>
    internal static void Reset()
    {
        if (sharedConfig is not null)
            sharedConfig.UpdatedExternally -= RaiseShared;
        sharedConfig = null;
        SharedNodeUpdated = null;
    }

    private static void RaiseShared() => SharedNodeUpdated?.Invoke();

    private void OnNodeUpdated() => LoggerOutputConfigChangedFrom?.Invoke(sharedConfig, sharedConfig);
}
