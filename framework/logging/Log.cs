using System.Runtime.CompilerServices;
using Ambrel.FilteredLogger;
using Ambrel.FilteredLogger.Output;
using Platform.Core;

namespace Ambrel;

/// <summary>
/// The framework's logging facade; every call forwards to the single <see cref="FilteredLogger.Logger"/>,
/// created on first use. Categories are never passed: the logger derives them from the caller.
/// </summary>
/// <remarks>
/// <para>
/// Each call carries its call site (file, line and member, filled in by the compiler after a
/// <see cref="LogSite"/> parameter that callers never give), so finding a message's categories is a
/// cached lookup rather than a stack walk. The argument-array formats cannot carry a call site and
/// walk the stack when categories are needed. Formats of one to three arguments are generic, so a
/// rejected message boxes nothing.
/// </para>
/// <para>
/// While the logger is being built (its loaders read the framework configuration) there is no
/// logger yet; messages written then go straight to the engine's log, unfiltered. The logger is
/// the current run's (<see cref="FrameworkContext"/>); outside a run messages go to the standard
/// error, unfiltered, and the filter tests accept everything.
/// </para>
/// </remarks>
public static partial class Log
{
    private static readonly object?[] NoArguments = [];

    /// <exception cref="InvalidOperationException">No run is entered on the calling flow.</exception>
    public static Logger Logger => FrameworkContext.Required.Logger;

    public static bool IsConstructing => FrameworkContext.Current?.IsConstructingLogger ?? false;

    public static bool IsCreated => !IsConstructing;

    /// <summary>Whether the current run's logger exists already; unlike <see cref="Logger"/> it never creates it.</summary>
    internal static bool HasLogger => FrameworkContext.Current?.HasLogger ?? false;

    public static bool AutogenerateCategories
    {
        get => Logger.AutogenerateCategories;
        set => Logger.AutogenerateCategories = value;
    }

    /// <summary>Replaces the current run's logger; null drops it so that the next call builds a fresh one.</summary>
    public static void Use(Logger? replacement) => FrameworkContext.Required.UseLogger(replacement);

    public static void AddConfig(ILoggerOutputConfig config) => Logger.AddConfig(config);

    public static void RemoveConfig(ILoggerOutputConfig config) => Logger.RemoveConfig(config);

    public static bool CanDisplayLog(Severity severity, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        FrameworkContext.Current?.Logger.CanDisplayLog(Logger.DefaultPriority, severity, file, line, member) ?? true;

    public static bool CanDisplayLog(uint priority, Severity severity, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        FrameworkContext.Current?.Logger.CanDisplayLog(priority, severity, file, line, member) ?? true;

    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, Severity severity, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        FrameworkContext.Current?.Logger.CanDisplayLog(outputConfig, Logger.DefaultPriority, severity, file, line, member) ?? true;

    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, uint priority, Severity severity, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "") =>
        FrameworkContext.Current?.Logger.CanDisplayLog(outputConfig, priority, severity, file, line, member) ?? true;

    /// <summary>Writes a message of the logger's own, whose categories are those of the code that called the logger.</summary>
    internal static void WriteForCaller<TMessage>(TMessage message, Severity severity)
        where TMessage : struct, IMessageSource =>
        Write(ref message, Logger.DefaultPriority, severity, null, null, 0, null);

    private static void Write<TMessage>(ref TMessage message, uint priority, Severity severity, SceneObject? context, string? file, int line, string? member)
        where TMessage : struct, IMessageSource
    {
        var framework = FrameworkContext.Current;
        // Outside a run there is no logger: the line goes to the standard error, unfiltered.
        var current = framework is null ? null : Volatile.Read(ref framework.logger);
        if (current is null)
        {
            if (framework is null || framework.IsConstructingLogger)
            {
                EngineOutput.WriteToEngineLog(severity, message.Build()?.ToString() ?? "", context);
                return;
            }
            current = framework.CreateLogger();
        }
        current.Write(ref message, priority, severity, context, context is not null, file, line, member);
    }
}
