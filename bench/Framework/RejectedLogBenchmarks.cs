using Ambrel;
using Ambrel.FilteredLogger;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Platform.Core;
using MelLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Benchmarks.Framework;

/// <summary>
/// The cost of a message that no output accepts: a format with three arguments, with a category
/// list configured, against the same call through Microsoft.Extensions.Logging with a filter that
/// rejects it.
/// </summary>
[MemoryDiagnoser]
public class RejectedLogBenchmarks
{
    private readonly object first = "first";
    private readonly object second = 2.5;
    private readonly object third = new Version(1, 2);
    private ILoggerFactory factory = null!;
    private ILogger melLogger = null!;
    private Engine engine = null!;
    private Engine.RunScope run;

    [GlobalSetup]
    public void Setup()
    {
        // The logging facade writes to the logger of the run it is called in.
        engine = new Engine(new EngineSetup { Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        run = engine.Enter();
        var logger = new Logger([]);
        logger.AddConfig(new BenchOutputConfig
        {
            TypeFilter = Severity.Warning | Severity.Error,
            Categories =
            [
                new CategoryConfig("Ambrel", Severity.Warning | Severity.Error),
                new CategoryConfig("Ambrel.CrossPromo", Severity.All),
                new CategoryConfig("Benchmarks.Framework", Severity.Error),
            ],
        });
        logger.AutogenerateCategories = true;
        Log.Use(logger);

        factory = LoggerFactory.Create(builder => builder
            .AddProvider(new NullWriterProvider())
            .AddFilter("Benchmarks", MelLogLevel.Warning));
        melLogger = factory.CreateLogger<RejectedLogBenchmarks>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        factory.Dispose();
        Log.Use(null);
        engine.Dispose();
        run.Dispose();
    }

    /// <summary>Rejected by the output's severity mask: no categories are needed, no stack walk.</summary>
    [Benchmark]
    public void FilteredLogger_RejectedBySeverity() => Log.InfoFormat("{0} {1} {2}", first, second, third);

    /// <summary>Passes the mask, rejected by a category: the call site's categories come from its cache.</summary>
    [Benchmark]
    public void FilteredLogger_RejectedByCategory() => Log.WarningFormat("{0} {1} {2}", first, second, third);

    /// <summary>As above with value-type arguments, which the generic formats carry without boxing.</summary>
    [Benchmark]
    public void FilteredLogger_RejectedByCategory_ValueArguments() => Log.WarningFormat("{0} {1} {2}", 1, 2.5, 3L);

    /// <summary>The argument-array form: no call site, so the caller is found on the stack.</summary>
    [Benchmark]
    public void FilteredLogger_RejectedByCategory_ArgumentArray() => Log.WarningFormat("{0} {1} {2} {3}", first, second, third, first);

    [Benchmark(Baseline = true)]
    public void ExtensionsLogging_RejectedByFilter() => melLogger.LogInformation("{First} {Second} {Third}", first, second, third);

    private sealed class BenchOutputConfig : ILoggerOutputConfig
    {
        public List<CategoryConfig>? Categories { get; init; }

        public Severity TypeFilter { get; init; }

        public Type OutputProviderType => typeof(NullOutput);

        public bool DisableBuiltInOutput => true;
    }

    public sealed class NullOutput : ILoggerOutput
    {
        public void Log(object message, uint priority, Severity severity, object? context) => TextWriter.Null.WriteLine(message);

        public void Log(object message, uint priority, Severity severity) => TextWriter.Null.WriteLine(message);
    }

    private sealed class NullWriterProvider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new NullWriterLogger();

        public void Dispose()
        {
        }
    }

    private sealed class NullWriterLogger : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(MelLogLevel logLevel) => true;

        public void Log<TState>(MelLogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            TextWriter.Null.WriteLine(formatter(state, exception));
    }
}
