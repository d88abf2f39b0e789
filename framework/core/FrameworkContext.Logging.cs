using Ambrel.FilteredLogger;

namespace Ambrel;

// The logging side of the context, behind the Log facade: the one logger, built on first use,
// and the logger node its configuration loader shares between its instances.
public sealed partial class FrameworkContext
{
    private readonly object loggerGate = new();
    private readonly List<Func<ILoggerOutputConfigLoader>> loggerLoaders = new();
    internal Logger? logger;

    /// <summary>The logger, built on first use.</summary>
    public Logger Logger => Volatile.Read(ref logger) ?? CreateLogger();

    /// <summary>True while the logger is being built (its loaders read the configuration).</summary>
    public bool IsConstructingLogger { get; private set; }

    /// <summary>Whether the logger exists already; unlike <see cref="Logger"/> it never builds it.</summary>
    public bool HasLogger => Volatile.Read(ref logger) is not null;

    /// <summary>The logger node the configuration loader holds; one for all its instances.</summary>
    internal LoggerOutputConfig? LoggerNode { get; set; }

    /// <summary>Replaces the logger; null drops it, so that the next message builds a fresh one.</summary>
    public void UseLogger(Logger? replacement)
    {
        var previous = Interlocked.Exchange(ref logger, replacement);
        if (previous is not null && !ReferenceEquals(previous, replacement))
            previous.Initializer.Detach();
    }

    internal void RegisterLoggerLoader(Func<ILoggerOutputConfigLoader> factory)
    {
        lock (loggerLoaders)
            loggerLoaders.Add(factory);
    }

    /// <summary>The configuration loader of this framework, then the registered ones.</summary>
    internal List<ILoggerOutputConfigLoader> CreateLoggerLoaders()
    {
        lock (loggerLoaders)
            return [new LoggerConfiguratorOutputLoader(this), .. loggerLoaders.Select(f => f())];
    }

    internal Logger CreateLogger()
    {
        lock (loggerGate)
        {
            if (logger is not null)
                return logger;
            if (IsConstructingLogger)
                throw new InvalidOperationException("The logger is being constructed; test Log.IsCreated first.");
            IsConstructingLogger = true;
            try
            {
                var created = new Logger(CreateLoggerLoaders());
                Volatile.Write(ref logger, created);
                return created;
            }
            finally
            {
                IsConstructingLogger = false;
            }
        }
    }
}
