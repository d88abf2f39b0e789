using Ambrel.FilteredLogger;
using Platform.Core;
using Platform.Diagnostics;

namespace Ambrel;

/// <summary>
/// The framework's logging facade; every call forwards to the single <see cref="FilteredLogger.Logger"/>,
/// created on first use. Categories are never passed: the logger derives them from the caller.
/// </summary>
/// <remarks>
/// While the logger is being built (its loaders read the framework configuration) there is no
/// logger yet; messages written then go straight to the engine's log, unfiltered.
/// </remarks>
public static class Log
{
    private static readonly object creationGate = new();
    private static Logger? logger;

    public static Logger Logger
    {
        get
        {
            var current = Volatile.Read(ref logger);
            return current ?? Create();
        }
    }

    public static bool IsConstructing { get; private set; }

    public static bool IsCreated => !IsConstructing;

    /// <summary>Whether the logger exists already; unlike <see cref="Logger"/> it never creates it.</summary>
    internal static bool HasLogger => Volatile.Read(ref logger) is not null;

    public static bool AutogenerateCategories
    {
        get => Logger.AutogenerateCategories;
        set => Logger.AutogenerateCategories = value;
    }

    /// <summary>Replaces the facade's logger; null drops it so that the next call builds a fresh one.</summary>
    public static void Use(Logger? replacement) => Volatile.Write(ref logger, replacement);

    public static void AddConfig(ILoggerOutputConfig config) => Logger.AddConfig(config);

    public static void RemoveConfig(ILoggerOutputConfig config) => Logger.RemoveConfig(config);

    public static bool CanDisplayLog(Severity severity) => CanDisplayLog(Logger.DefaultPriority, severity);

    public static bool CanDisplayLog(uint priority, Severity severity)
    {
        string[]? categories = null;
        return Logger.CanDisplayLog(priority, severity, ref categories);
    }

    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, Severity severity) =>
        CanDisplayLog(outputConfig, Logger.DefaultPriority, severity);

    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, uint priority, Severity severity)
    {
        string[]? categories = null;
        return Logger.CanDisplayLog(outputConfig, priority, severity, ref categories);
    }

    // Info
    public static void Info(object message) => Write(message, Logger.DefaultPriority, Severity.Info);

    public static void Info(object message, SceneObject? context) => Write(message, Logger.DefaultPriority, Severity.Info, context);

    public static void Info(object message, uint priority) => Write(message, priority, Severity.Info);

    public static void Info(object message, uint priority, SceneObject? context) => Write(message, priority, Severity.Info, context);

    public static void Info(Func<string> messageBuilder) => WriteBuilt(messageBuilder, Logger.DefaultPriority, Severity.Info);

    public static void Info(Func<string> messageBuilder, SceneObject? context) => WriteBuilt(messageBuilder, Logger.DefaultPriority, Severity.Info, context);

    public static void Info(Func<string> messageBuilder, uint priority) => WriteBuilt(messageBuilder, priority, Severity.Info);

    public static void Info(Func<string> messageBuilder, uint priority, SceneObject? context) => WriteBuilt(messageBuilder, priority, Severity.Info, context);

    public static void InfoFormat(string format, params object?[] args)
    {
        var message = new MessageArgs(format, args);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Info);
    }

    public static void InfoFormat(SceneObject? context, string format, params object?[] args)
    {
        var message = new MessageArgs(format, args);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Info, context);
    }

    public static void InfoFormat(uint priority, string format, params object?[] args)
    {
        var message = new MessageArgs(format, args);
        WriteFormat(ref message, priority, Severity.Info);
    }

    public static void InfoFormat(uint priority, SceneObject? context, string format, params object?[] args)
    {
        var message = new MessageArgs(format, args);
        WriteFormat(ref message, priority, Severity.Info, context);
    }

    public static void InfoFormat(string format, object? arg1)
    {
        var message = new MessageArgs(format, arg1);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Info);
    }

    public static void InfoFormat(SceneObject? context, string format, object? arg1)
    {
        var message = new MessageArgs(format, arg1);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Info, context);
    }

    public static void InfoFormat(uint priority, string format, object? arg1)
    {
        var message = new MessageArgs(format, arg1);
        WriteFormat(ref message, priority, Severity.Info);
    }

    public static void InfoFormat(uint priority, SceneObject? context, string format, object? arg1)
    {
        var message = new MessageArgs(format, arg1);
        WriteFormat(ref message, priority, Severity.Info, context);
    }

    public static void InfoFormat(string format, object? arg1, object? arg2)
    {
        var message = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Info);
    }

    public static void InfoFormat(SceneObject? context, string format, object? arg1, object? arg2)
    {
        var message = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Info, context);
    }

    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2)
    {
        var message = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref message, priority, Severity.Info);
    }

    public static void InfoFormat(uint priority, SceneObject? context, string format, object? arg1, object? arg2)
    {
        var message = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref message, priority, Severity.Info, context);
    }

    public static void InfoFormat(string format, object? arg1, object? arg2, object? arg3)
    {
        var message = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Info);
    }

    public static void InfoFormat(SceneObject? context, string format, object? arg1, object? arg2, object? arg3)
    {
        var message = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Info, context);
    }

    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2, object? arg3)
    {
        var message = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref message, priority, Severity.Info);
    }

    public static void InfoFormat(uint priority, SceneObject? context, string format, object? arg1, object? arg2, object? arg3)
    {
        var message = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref message, priority, Severity.Info, context);
    }

    // Warning
    public static void Warning(object message) => Write(message, Logger.DefaultPriority, Severity.Warning);

    public static void Warning(object message, SceneObject? context) => Write(message, Logger.DefaultPriority, Severity.Warning, context);

    public static void Warning(object message, uint priority) => Write(message, priority, Severity.Warning);

    public static void Warning(object message, uint priority, SceneObject? context) => Write(message, priority, Severity.Warning, context);

    public static void Warning(Func<string> messageBuilder) => WriteBuilt(messageBuilder, Logger.DefaultPriority, Severity.Warning);

    public static void Warning(Func<string> messageBuilder, SceneObject? context) => WriteBuilt(messageBuilder, Logger.DefaultPriority, Severity.Warning, context);

    public static void Warning(Func<string> messageBuilder, uint priority) => WriteBuilt(messageBuilder, priority, Severity.Warning);

    public static void Warning(Func<string> messageBuilder, uint priority, SceneObject? context) => WriteBuilt(messageBuilder, priority, Severity.Warning, context);

    public static void WarningFormat(string format, params object?[] args)
    {
        var message = new MessageArgs(format, args);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Warning);
    }

    public static void WarningFormat(SceneObject? context, string format, params object?[] args)
    {
        var message = new MessageArgs(format, args);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Warning, context);
    }

    public static void WarningFormat(uint priority, string format, params object?[] args)
    {
        var message = new MessageArgs(format, args);
        WriteFormat(ref message, priority, Severity.Warning);
    }

    public static void WarningFormat(uint priority, SceneObject? context, string format, params object?[] args)
    {
        var message = new MessageArgs(format, args);
        WriteFormat(ref message, priority, Severity.Warning, context);
    }

    public static void WarningFormat(string format, object? arg1)
    {
        var message = new MessageArgs(format, arg1);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Warning);
    }

    public static void WarningFormat(SceneObject? context, string format, object? arg1)
    {
        var message = new MessageArgs(format, arg1);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Warning, context);
    }

    public static void WarningFormat(uint priority, string format, object? arg1)
    {
        var message = new MessageArgs(format, arg1);
        WriteFormat(ref message, priority, Severity.Warning);
    }

    public static void WarningFormat(uint priority, SceneObject? context, string format, object? arg1)
    {
        var message = new MessageArgs(format, arg1);
        WriteFormat(ref message, priority, Severity.Warning, context);
    }

    public static void WarningFormat(string format, object? arg1, object? arg2)
    {
        var message = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Warning);
    }

    public static void WarningFormat(SceneObject? context, string format, object? arg1, object? arg2)
    {
        var message = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Warning, context);
    }

    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2)
    {
        var message = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref message, priority, Severity.Warning);
    }

    public static void WarningFormat(uint priority, SceneObject? context, string format, object? arg1, object? arg2)
    {
        var message = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref message, priority, Severity.Warning, context);
    }

    public static void WarningFormat(string format, object? arg1, object? arg2, object? arg3)
    {
        var message = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Warning);
    }

    public static void WarningFormat(SceneObject? context, string format, object? arg1, object? arg2, object? arg3)
    {
        var message = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Warning, context);
    }

    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2, object? arg3)
    {
        var message = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref message, priority, Severity.Warning);
    }

    public static void WarningFormat(uint priority, SceneObject? context, string format, object? arg1, object? arg2, object? arg3)
    {
        var message = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref message, priority, Severity.Warning, context);
    }

    // Error
    public static void Error(object message) => Write(message, Logger.DefaultPriority, Severity.Error);

    public static void Error(object message, SceneObject? context) => Write(message, Logger.DefaultPriority, Severity.Error, context);

    public static void Error(object message, uint priority) => Write(message, priority, Severity.Error);

    public static void Error(object message, uint priority, SceneObject? context) => Write(message, priority, Severity.Error, context);

    public static void Error(Func<string> messageBuilder) => WriteBuilt(messageBuilder, Logger.DefaultPriority, Severity.Error);

    public static void Error(Func<string> messageBuilder, SceneObject? context) => WriteBuilt(messageBuilder, Logger.DefaultPriority, Severity.Error, context);

    public static void Error(Func<string> messageBuilder, uint priority) => WriteBuilt(messageBuilder, priority, Severity.Error);

    public static void Error(Func<string> messageBuilder, uint priority, SceneObject? context) => WriteBuilt(messageBuilder, priority, Severity.Error, context);

    public static void ErrorFormat(string format, params object?[] args)
    {
        var message = new MessageArgs(format, args);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Error);
    }

    public static void ErrorFormat(SceneObject? context, string format, params object?[] args)
    {
        var message = new MessageArgs(format, args);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Error, context);
    }

    public static void ErrorFormat(uint priority, string format, params object?[] args)
    {
        var message = new MessageArgs(format, args);
        WriteFormat(ref message, priority, Severity.Error);
    }

    public static void ErrorFormat(uint priority, SceneObject? context, string format, params object?[] args)
    {
        var message = new MessageArgs(format, args);
        WriteFormat(ref message, priority, Severity.Error, context);
    }

    public static void ErrorFormat(string format, object? arg1)
    {
        var message = new MessageArgs(format, arg1);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Error);
    }

    public static void ErrorFormat(SceneObject? context, string format, object? arg1)
    {
        var message = new MessageArgs(format, arg1);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Error, context);
    }

    public static void ErrorFormat(uint priority, string format, object? arg1)
    {
        var message = new MessageArgs(format, arg1);
        WriteFormat(ref message, priority, Severity.Error);
    }

    public static void ErrorFormat(uint priority, SceneObject? context, string format, object? arg1)
    {
        var message = new MessageArgs(format, arg1);
        WriteFormat(ref message, priority, Severity.Error, context);
    }

    public static void ErrorFormat(string format, object? arg1, object? arg2)
    {
        var message = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Error);
    }

    public static void ErrorFormat(SceneObject? context, string format, object? arg1, object? arg2)
    {
        var message = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Error, context);
    }

    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2)
    {
        var message = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref message, priority, Severity.Error);
    }

    public static void ErrorFormat(uint priority, SceneObject? context, string format, object? arg1, object? arg2)
    {
        var message = new MessageArgs(format, arg1, arg2);
        WriteFormat(ref message, priority, Severity.Error, context);
    }

    public static void ErrorFormat(string format, object? arg1, object? arg2, object? arg3)
    {
        var message = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Error);
    }

    public static void ErrorFormat(SceneObject? context, string format, object? arg1, object? arg2, object? arg3)
    {
        var message = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref message, Logger.DefaultPriority, Severity.Error, context);
    }

    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2, object? arg3)
    {
        var message = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref message, priority, Severity.Error);
    }

    public static void ErrorFormat(uint priority, SceneObject? context, string format, object? arg1, object? arg2, object? arg3)
    {
        var message = new MessageArgs(format, arg1, arg2, arg3);
        WriteFormat(ref message, priority, Severity.Error, context);
    }

    private static Logger Create()
    {
        lock (creationGate)
        {
            if (logger is not null)
                return logger;
            if (IsConstructing)
                throw new InvalidOperationException("The logger is being constructed; test Log.IsCreated first.");
            IsConstructing = true;
            try
            {
                var created = new Logger();
                Volatile.Write(ref logger, created);
                return created;
            }
            finally
            {
                IsConstructing = false;
            }
        }
    }

    private static void Write(object message, uint priority, Severity severity, SceneObject? context = null)
    {
        if (IsConstructing && logger is null)
        {
            ToEngineLog(severity, message?.ToString() ?? "", context);
            return;
        }
        if (context is null)
            Logger.Log(message, priority, severity);
        else
            Logger.Log(message, priority, severity, context);
    }

    private static void WriteBuilt(Func<string> builder, uint priority, Severity severity, SceneObject? context = null)
    {
        if (IsConstructing && logger is null)
        {
            ToEngineLog(severity, builder(), context);
            return;
        }
        if (context is null)
            Logger.Log(builder, priority, severity);
        else
            Logger.Log(builder, priority, severity, context);
    }

    private static void WriteFormat(ref MessageArgs args, uint priority, Severity severity, SceneObject? context = null)
    {
        if (IsConstructing && logger is null)
        {
            ToEngineLog(severity, args.GetMessage(), context);
            return;
        }
        if (context is null)
            Logger.LogFormat(ref args, priority, severity);
        else
            Logger.LogFormat(ref args, priority, severity, context);
    }

    private static void ToEngineLog(Severity severity, string text, object? context)
    {
        switch (severity)
        {
            case Severity.Error:
                EngineLog.Error(text, context);
                break;
            case Severity.Warning:
                EngineLog.Warning(text, context);
                break;
            default:
                EngineLog.Info(text, context);
                break;
        }
    }
}
