namespace Ambrel.FilteredLogger;

/// <summary>Supplies an output configuration when the logger is built and reports when it changes.</summary>
public interface ILoggerOutputConfigLoader
{
    /// <summary>Raised with (newConfig, oldConfig); either may be null.</summary>
    event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

    bool AutogenerateCategories { get; }

    ILoggerOutputConfig? Load();
}
