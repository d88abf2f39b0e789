namespace Ambrel.FilteredLogger;

/// <summary>
/// Reads the logger's node from the framework configuration and reports, when a patch updates
/// the node, that its output configuration must be applied again. The node is shared by all
/// instances of one run's framework; each instance listens to the node it loaded, and lets go
/// of it when it loads again or is disposed.
/// </summary>
public sealed class LoggerConfiguratorOutputLoader : ILoggerOutputConfigLoader, IDisposable
{
    private readonly FrameworkContext context;
    private LoggerOutputConfig? subscribed;

    public LoggerConfiguratorOutputLoader()
        : this(FrameworkContext.Required)
    {
    }

    internal LoggerConfiguratorOutputLoader(FrameworkContext context) => this.context = context;

    public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

    /// <summary>The node the current context's loaders hold.</summary>
    public static LoggerOutputConfig? LoggerOutputConfig => FrameworkContext.Required.LoggerNode;

    /// <summary>Whether this run is inside the configuration tools rather than the game.</summary>
    public static bool IsEditor
    {
        get => FrameworkContext.Required.IsEditor;
        set => FrameworkContext.Required.IsEditor = value;
    }

    public bool AutogenerateCategories => context.LoggerNode?.releaseBuildFilterSettings?.autogenerateCategories == true;

    public ILoggerOutputConfig? Load()
    {
        if (context.IsEditor)
            return null;
        Unsubscribe();
        try
        {
            context.LoadConfig(forceReload: false);
        }
        catch (System.Text.Json.JsonException)
        {
            // A corrupt document is reported by the configuration itself; the built-in output stays.
            context.LoggerNode = null;
            return null;
        }
        var node = context.Config!.GetDeserializedPropertyTree<LoggerOutputConfig>(LoggerConfiguratorConfigNode.ConfigKey);
        context.LoggerNode = node;
        subscribed = node;
        node.UpdatedExternally += OnNodeUpdated;
        return node;
    }

    public void Dispose() => Unsubscribe();


    private void Unsubscribe()
    {
        if (subscribed is not null)
            subscribed.UpdatedExternally -= OnNodeUpdated;
        subscribed = null;
    }

    private void OnNodeUpdated() => LoggerOutputConfigChangedFrom?.Invoke(context.LoggerNode, context.LoggerNode);
}
