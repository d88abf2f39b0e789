using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Platform.Core;

namespace Ambrel.FilteredLogger;

/// <summary>
/// Writes each message to every output whose filter accepts it. Categories are not passed by the
/// caller: when an output has a category list they are derived from the calling namespace, class
/// and method, at most once per message. Messages from the facade carry their call site, whose
/// categories are cached; the rest (this class's own API, argument-array formats) walk the stack.
/// Nothing is formatted for an output that rejects the message.
/// </summary>
/// <remarks>
/// Takes no locks: writing while another thread adds or removes a configuration is not protected.
/// </remarks>
public sealed class Logger
{
    public const uint DefaultPriority = 0;

    // Beyond the end of the stack every frame reads as "no method"; this bounds the walk.
    private const int MaxFramesWalked = 64;

    private const string DuplicateWarningTail =
        "First found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.";

    private readonly string logClassName;
    private readonly string loggerClassName;
    private readonly OutputConfiguration builtInOutputConfiguration;
    private readonly List<OutputConfiguration> outputConfigurations = new();

    public Logger()
        : this(LoggerOutputInitializer.CreateRegisteredLoaders())
    {
    }

    /// <param name="loaders">The output-configuration loaders to run; the public constructor uses the registered ones.</param>
    internal Logger(IEnumerable<ILoggerOutputConfigLoader> loaders)
    {
        logClassName = typeof(Ambrel.Log).FullName!;
        loggerClassName = typeof(Logger).FullName!;
        builtInOutputConfiguration = ProcessConfig(new DefaultOutputConfig(), outputConfigurations)!;
        outputConfigurations.Add(builtInOutputConfiguration);
        Initializer = new LoggerOutputInitializer(this, loaders);
        Initializer.LoadOutputsConfigs();
    }

    public OutputConfiguration? DefaultOutputConfiguration { get; private set; }

    public bool AutogenerateCategories { get; set; }

    public LoggerOutputInitializer Initializer { get; }

    /// <summary>The active output configurations in insertion order.</summary>
    public IReadOnlyList<OutputConfiguration> OutputConfigurations => outputConfigurations;

    public void AddConfig(ILoggerOutputConfig config)
    {
        var processed = ProcessConfig(config, outputConfigurations);
        if (processed is null)
            return;
        if (config.DisableBuiltInOutput)
            outputConfigurations.Remove(builtInOutputConfiguration);
        outputConfigurations.Add(processed);
        RecomputeDefault();
    }

    public void RemoveConfig(ILoggerOutputConfig config)
    {
        var entry = Find(config);
        if (entry is null)
            return;
        outputConfigurations.Remove(entry);
        if (config.DisableBuiltInOutput && !outputConfigurations.Any(c => c.config.DisableBuiltInOutput))
            outputConfigurations.Add(builtInOutputConfiguration);
        RecomputeDefault();
    }

    public bool CanDisplayLog(uint priority, Severity severity, ref string[]? categories) =>
        CanDisplayLog(DefaultOutputConfiguration, priority, severity, ref categories);

    public bool CanDisplayLog(ILoggerOutputConfig config, uint priority, Severity severity, ref string[]? categories) =>
        CanDisplayLog(Find(config), priority, severity, ref categories);

    public void Log(object message, uint priority, Severity severity)
    {
        var source = new PlainMessage(message);
        Write(ref source, priority, severity, null, false, null, 0, null);
    }

    public void Log(object message, uint priority, Severity severity, object? context)
    {
        var source = new PlainMessage(message);
        Write(ref source, priority, severity, context, true, null, 0, null);
    }

    public void Log(Func<string> messageBuilder, uint priority, Severity severity)
    {
        var source = new BuiltMessage(messageBuilder);
        Write(ref source, priority, severity, null, false, null, 0, null);
    }

    public void Log(Func<string> messageBuilder, uint priority, Severity severity, object? context)
    {
        var source = new BuiltMessage(messageBuilder);
        Write(ref source, priority, severity, context, true, null, 0, null);
    }

    public void LogFormat(ref MessageArgs args, uint priority, Severity severity) =>
        Write(ref args, priority, severity, null, false, null, 0, null);

    public void LogFormat(ref MessageArgs args, uint priority, Severity severity, object? context) =>
        Write(ref args, priority, severity, context, true, null, 0, null);

    /// <summary>
    /// Writes a message to every accepting output. With a call site (<paramref name="file"/> not
    /// empty) its categories come from the site's cache; without one, from the stack.
    /// </summary>
    internal void Write<TMessage>(ref TMessage message, uint priority, Severity severity, object? context, bool hasContext, string? file, int line, string? member)
        where TMessage : struct, IMessageSource
    {
        string[]? categories = null;
        // Indexing rather than foreach: an output may add or remove configurations while it writes.
        for (var i = 0; i < outputConfigurations.Count; i++)
        {
            var entry = outputConfigurations[i];
            if (!CanDisplayLog(entry, priority, severity, ref categories, file, line, member))
                continue;
            Emit(entry.output, message.Build(), priority, severity, context, hasContext);
        }
    }

    internal bool CanDisplayLog(uint priority, Severity severity, string? file, int line, string? member)
    {
        string[]? categories = null;
        return CanDisplayLog(DefaultOutputConfiguration, priority, severity, ref categories, file, line, member);
    }

    internal bool CanDisplayLog(ILoggerOutputConfig config, uint priority, Severity severity, string? file, int line, string? member)
    {
        string[]? categories = null;
        return CanDisplayLog(Find(config), priority, severity, ref categories, file, line, member);
    }

    private static void Emit(ILoggerOutput? output, object message, uint priority, Severity severity, object? context, bool hasContext)
    {
        if (output is null)
            return;
        if (hasContext)
            output.Log(message, priority, severity, context);
        else
            output.Log(message, priority, severity);
    }

    private bool CanDisplayLog(OutputConfiguration? entry, uint priority, Severity severity, ref string[]? categories) =>
        CanDisplayLog(entry, priority, severity, ref categories, null, 0, null);

    private bool CanDisplayLog(OutputConfiguration? entry, uint priority, Severity severity, ref string[]? categories, string? file, int line, string? member)
    {
        // 1. No configuration accepts everything.
        if (entry is null)
            return true;
        // 2. The configuration's own mask.
        if ((severity & entry.config.TypeFilter) == 0)
            return false;
        // 3. Without categories the mask decides.
        var sorted = entry.sortedCategories;
        if (sorted.Count == 0)
            return true;
        // 4. Categories come from the caller only when asked for and not given.
        if (categories is null)
        {
            if (!AutogenerateCategories)
                return true;
            if (!string.IsNullOrEmpty(file))
            {
                categories = CallSiteCategories.Get(file, line, member ?? "");
            }
            else
            {
                // The stack walk is costly: when every entry would accept this message, whichever
                // matches makes no difference. Entries are read as they are now, so a changed
                // filter or priority counts from the next message on.
                if (AcceptedByEveryEntry(sorted, severity, priority))
                    return true;
                GenerateCategories(ref categories);
            }
            if (categories is null)
                return true;
        }
        // 5. Nothing to match.
        if (categories.Length == 0)
            return true;
        // 6. The most specific matching entry decides; unnamed code passes.
        for (var i = 0; i < sorted.Count; i++)
        {
            var candidate = sorted[i];
            if (Array.IndexOf(categories, candidate.category) < 0)
                continue;
            return (severity & candidate.logTypeFilter) != 0 && priority >= candidate.minimumPriority;
        }
        return true;
    }

    private static bool AcceptedByEveryEntry(List<CategoryConfig> sorted, Severity severity, uint priority)
    {
        for (var i = 0; i < sorted.Count; i++)
        {
            var entry = sorted[i];
            if ((severity & entry.logTypeFilter) == 0 || priority < entry.minimumPriority)
                return false;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnAssemblies.KeptWhole)]
    private void GenerateCategories(ref string[]? categories)
    {
        // Frames are taken one at a time: the caller is usually a few frames up, and capturing the
        // whole stack would cost far more on deep stacks.
        for (var skip = 1; ; skip++)
        {
            var method = new StackFrame(skip, false).GetMethod();
            var type = method?.DeclaringType;
            if (method is null || type is null)
            {
                if (skip > MaxFramesWalked)
                    return;
                continue;
            }
            var fullName = type.FullName;
            if (fullName == logClassName || fullName == loggerClassName)
                continue;
            var generated = CallSiteCategories.CategoriesOf(method);
            categories = categories is { Length: > 0 } ? [.. categories, .. generated] : generated;
            return;
        }
    }

    /// <summary>The dotted prefixes of Namespace.Class.Method, shortest first; only the class for code without namespace.</summary>
    internal static string[] BuildCategories(Type type, string methodName)
    {
        var name = type.Name;
        if (type.IsGenericType && name.Length >= 2)
            name = name[..^2];
        var path = name + "." + methodName;
        var ns = type.Namespace;
        int count;
        if (!string.IsNullOrEmpty(ns))
        {
            path = ns + "." + path;
            count = 1 + path.Count(c => c == '.');
        }
        else
        {
            count = 1;
        }
        var result = new string[count];
        var start = 0;
        for (var i = 0; i < count; i++)
        {
            var dot = path.IndexOf('.', start);
            result[i] = dot < 0 ? path : path[..dot];
            start = dot + 1;
        }
        return result;
    }

    private OutputConfiguration? Find(ILoggerOutputConfig config)
    {
        foreach (var entry in outputConfigurations)
        {
            if (ReferenceEquals(entry.config, config))
                return entry;
        }
        return null;
    }

    private void RecomputeDefault() =>
        DefaultOutputConfiguration = outputConfigurations.FirstOrDefault(c => c.config.DisableBuiltInOutput) ?? builtInOutputConfiguration;

    private static OutputConfiguration? ProcessConfig(ILoggerOutputConfig config, List<OutputConfiguration> list)
    {
        if (list.Any(c => ReferenceEquals(c.config, config)))
        {
            Ambrel.Log.WriteForCaller(new PlainMessage("You are trying to load already loaded config."), Severity.Warning);
            return null;
        }

        var providerType = config.OutputProviderType;
        var output = list.FirstOrDefault(c => c.config.OutputProviderType == providerType)?.output ?? CreateOutput(providerType);

        var sorted = new List<CategoryConfig>();
        if (config.Categories is { } categories)
        {
            // OrderByDescending is stable, so entries with equal depth keep their order.
            // Empty slots of a hand-edited list are skipped.
            var ordered = categories.Where(c => c is not null).OrderByDescending(c => Depth(c.category)).ToList();
            var seen = new HashSet<string>();
            var duplicates = new List<string>();
            foreach (var entry in ordered)
            {
                if (seen.Add(entry.category))
                    sorted.Add(entry);
                else if (!duplicates.Contains(entry.category))
                    duplicates.Add(entry.category);
            }
            if (duplicates.Count > 0)
            {
                Ambrel.Log.WriteForCaller(new BuiltMessage(() =>
                {
                    var text = new StringBuilder();
                    text.Append("Output config '").Append(config.GetType().FullName).Append("' contains duplicate categories:\n");
                    foreach (var duplicate in duplicates)
                        text.Append(duplicate).Append('\n');
                    text.Append(DuplicateWarningTail);
                    return text.ToString();
                }), Severity.Warning);
            }
        }
        return new OutputConfiguration(config, output, sorted);
    }

    /// <summary>An output of the named type; the engine-log output, with a warning, when that type cannot be created.</summary>
    private static ILoggerOutput CreateOutput([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type providerType)
    {
        try
        {
            if (Activator.CreateInstance(providerType) is ILoggerOutput created)
                return created;
        }
        catch (Exception exception) when (exception is MissingMethodException or MemberAccessException or ArgumentException or NotSupportedException or TargetInvocationException)
        {
        }
        Ambrel.Log.WriteForCaller(new PlainMessage($"Cannot create log output '{providerType.FullName}'. Writing to the engine's log instead."), Severity.Warning);
        return new Output.EngineOutput();
    }

    private static int Depth(string? category) => string.IsNullOrEmpty(category) ? 1 : 1 + category.Count(c => c == '.');

    /// <summary>One active output: the configuration it was made from, its output and its categories, most specific first.</summary>
    public sealed class OutputConfiguration
    {
        public readonly ILoggerOutputConfig config;
        public readonly ILoggerOutput output;
        public readonly List<CategoryConfig> sortedCategories;

        public OutputConfiguration(ILoggerOutputConfig config, ILoggerOutput output, List<CategoryConfig> sortedCategories)
        {
            this.config = config;
            this.output = output;
            this.sortedCategories = sortedCategories;
        }
    }
}
