namespace Ambrel.FilteredLogger;

/// <summary>
/// Runs the output-configuration loaders when the logger is built and keeps the logger in step
/// with their changes. Loaders are known through a registration of factories in the run's
/// framework rather than by scanning the loaded modules; the framework's configuration loader is
/// registered in every run.
/// </summary>
public sealed class LoggerOutputInitializer
{
    private readonly Logger logger;
    private readonly List<ILoggerOutputConfigLoader> loaders;

    public LoggerOutputInitializer(Logger logger, IEnumerable<ILoggerOutputConfigLoader> loaders)
    {
        this.logger = logger;
        this.loaders = loaders.ToList();
    }

    public IReadOnlyList<ILoggerOutputConfigLoader> Loaders => loaders;

    /// <exception cref="InvalidOperationException">No run is entered on the calling flow.</exception>
    public static void RegisterLoader(Func<ILoggerOutputConfigLoader> factory) => FrameworkContext.Required.RegisterLoggerLoader(factory);

    internal static List<ILoggerOutputConfigLoader> CreateRegisteredLoaders() => FrameworkContext.Required.CreateLoggerLoaders();

    public void LoadOutputsConfigs()
    {
        if (loaders.Count == 0)
        {
            logger.AutogenerateCategories = true;
            return;
        }
        var autogenerate = false;
        foreach (var loader in loaders)
        {
            loader.LoggerOutputConfigChangedFrom += OnLoaderConfigChanged;
            if (loader.Load() is null)
                continue;
            // Loaded a second time on purpose: the first call settles the loader's subscription.
            var config = loader.Load();
            if (config is null)
                continue;
            logger.AddConfig(config);
            autogenerate |= loader.AutogenerateCategories;
        }
        logger.AutogenerateCategories = autogenerate;
    }

    /// <summary>Stops listening to the loaders and releases those that hold subscriptions; the logger is being dropped.</summary>
    internal void Detach()
    {
        foreach (var loader in loaders)
        {
            loader.LoggerOutputConfigChangedFrom -= OnLoaderConfigChanged;
            (loader as IDisposable)?.Dispose();
        }
    }

    private void OnLoaderConfigChanged(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig)
    {
        if (oldConfig is not null)
            logger.RemoveConfig(oldConfig);
        if (newConfig is not null)
            logger.AddConfig(newConfig);
        logger.AutogenerateCategories = loaders.Any(l => l.AutogenerateCategories);
    }
}
