using System.Runtime.CompilerServices;
using Ambrel.FilteredLogger;
using Platform.Core;

namespace Ambrel;

public static partial class Log
{
    public static void Error(object message, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new PlainMessage(message);
        Write(ref source, Logger.DefaultPriority, Severity.Error, null, file, line, member);
    }

    public static void Error(object message, SceneObject? context, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new PlainMessage(message);
        Write(ref source, Logger.DefaultPriority, Severity.Error, context, file, line, member);
    }

    public static void Error(object message, uint priority, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new PlainMessage(message);
        Write(ref source, priority, Severity.Error, null, file, line, member);
    }

    public static void Error(object message, uint priority, SceneObject? context, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new PlainMessage(message);
        Write(ref source, priority, Severity.Error, context, file, line, member);
    }

    public static void Error(Func<string> messageBuilder, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new BuiltMessage(messageBuilder);
        Write(ref source, Logger.DefaultPriority, Severity.Error, null, file, line, member);
    }

    public static void Error(Func<string> messageBuilder, SceneObject? context, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new BuiltMessage(messageBuilder);
        Write(ref source, Logger.DefaultPriority, Severity.Error, context, file, line, member);
    }

    public static void Error(Func<string> messageBuilder, uint priority, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new BuiltMessage(messageBuilder);
        Write(ref source, priority, Severity.Error, null, file, line, member);
    }

    public static void Error(Func<string> messageBuilder, uint priority, SceneObject? context, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new BuiltMessage(messageBuilder);
        Write(ref source, priority, Severity.Error, context, file, line, member);
    }

    public static void ErrorFormat(string format, params object?[] args)
    {
        var source = new MessageArgs(format, args);
        Write(ref source, Logger.DefaultPriority, Severity.Error, null, null, 0, null);
    }

    public static void ErrorFormat(string format, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, NoArguments);
        Write(ref source, Logger.DefaultPriority, Severity.Error, null, file, line, member);
    }

    public static void ErrorFormat(string format, object? arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, arg1);
        Write(ref source, Logger.DefaultPriority, Severity.Error, null, file, line, member);
    }

    public static void ErrorFormat<T1>(string format, T1 arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new FormatMessage<T1>(format, arg1);
        Write(ref source, Logger.DefaultPriority, Severity.Error, null, file, line, member);
    }

    public static void ErrorFormat(string format, object? arg1, object? arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, arg1, arg2);
        Write(ref source, Logger.DefaultPriority, Severity.Error, null, file, line, member);
    }

    public static void ErrorFormat<T1, T2>(string format, T1 arg1, T2 arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new FormatMessage<T1, T2>(format, arg1, arg2);
        Write(ref source, Logger.DefaultPriority, Severity.Error, null, file, line, member);
    }

    public static void ErrorFormat(string format, object? arg1, object? arg2, object? arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, arg1, arg2, arg3);
        Write(ref source, Logger.DefaultPriority, Severity.Error, null, file, line, member);
    }

    public static void ErrorFormat<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new FormatMessage<T1, T2, T3>(format, arg1, arg2, arg3);
        Write(ref source, Logger.DefaultPriority, Severity.Error, null, file, line, member);
    }

    public static void ErrorFormat(SceneObject? context, string format, params object?[] args)
    {
        var source = new MessageArgs(format, args);
        Write(ref source, Logger.DefaultPriority, Severity.Error, context, null, 0, null);
    }

    public static void ErrorFormat(SceneObject? context, string format, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, NoArguments);
        Write(ref source, Logger.DefaultPriority, Severity.Error, context, file, line, member);
    }

    public static void ErrorFormat(SceneObject? context, string format, object? arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, arg1);
        Write(ref source, Logger.DefaultPriority, Severity.Error, context, file, line, member);
    }

    public static void ErrorFormat<T1>(SceneObject? context, string format, T1 arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new FormatMessage<T1>(format, arg1);
        Write(ref source, Logger.DefaultPriority, Severity.Error, context, file, line, member);
    }

    public static void ErrorFormat(SceneObject? context, string format, object? arg1, object? arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, arg1, arg2);
        Write(ref source, Logger.DefaultPriority, Severity.Error, context, file, line, member);
    }

    public static void ErrorFormat<T1, T2>(SceneObject? context, string format, T1 arg1, T2 arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new FormatMessage<T1, T2>(format, arg1, arg2);
        Write(ref source, Logger.DefaultPriority, Severity.Error, context, file, line, member);
    }

    public static void ErrorFormat(SceneObject? context, string format, object? arg1, object? arg2, object? arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, arg1, arg2, arg3);
        Write(ref source, Logger.DefaultPriority, Severity.Error, context, file, line, member);
    }

    public static void ErrorFormat<T1, T2, T3>(SceneObject? context, string format, T1 arg1, T2 arg2, T3 arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new FormatMessage<T1, T2, T3>(format, arg1, arg2, arg3);
        Write(ref source, Logger.DefaultPriority, Severity.Error, context, file, line, member);
    }

    public static void ErrorFormat(uint priority, string format, params object?[] args)
    {
        var source = new MessageArgs(format, args);
        Write(ref source, priority, Severity.Error, null, null, 0, null);
    }

    public static void ErrorFormat(uint priority, string format, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, NoArguments);
        Write(ref source, priority, Severity.Error, null, file, line, member);
    }

    public static void ErrorFormat(uint priority, string format, object? arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, arg1);
        Write(ref source, priority, Severity.Error, null, file, line, member);
    }

    public static void ErrorFormat<T1>(uint priority, string format, T1 arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new FormatMessage<T1>(format, arg1);
        Write(ref source, priority, Severity.Error, null, file, line, member);
    }

    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, arg1, arg2);
        Write(ref source, priority, Severity.Error, null, file, line, member);
    }

    public static void ErrorFormat<T1, T2>(uint priority, string format, T1 arg1, T2 arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new FormatMessage<T1, T2>(format, arg1, arg2);
        Write(ref source, priority, Severity.Error, null, file, line, member);
    }

    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2, object? arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, arg1, arg2, arg3);
        Write(ref source, priority, Severity.Error, null, file, line, member);
    }

    public static void ErrorFormat<T1, T2, T3>(uint priority, string format, T1 arg1, T2 arg2, T3 arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new FormatMessage<T1, T2, T3>(format, arg1, arg2, arg3);
        Write(ref source, priority, Severity.Error, null, file, line, member);
    }

    public static void ErrorFormat(uint priority, SceneObject? context, string format, params object?[] args)
    {
        var source = new MessageArgs(format, args);
        Write(ref source, priority, Severity.Error, context, null, 0, null);
    }

    public static void ErrorFormat(uint priority, SceneObject? context, string format, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, NoArguments);
        Write(ref source, priority, Severity.Error, context, file, line, member);
    }

    public static void ErrorFormat(uint priority, SceneObject? context, string format, object? arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, arg1);
        Write(ref source, priority, Severity.Error, context, file, line, member);
    }

    public static void ErrorFormat<T1>(uint priority, SceneObject? context, string format, T1 arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new FormatMessage<T1>(format, arg1);
        Write(ref source, priority, Severity.Error, context, file, line, member);
    }

    public static void ErrorFormat(uint priority, SceneObject? context, string format, object? arg1, object? arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, arg1, arg2);
        Write(ref source, priority, Severity.Error, context, file, line, member);
    }

    public static void ErrorFormat<T1, T2>(uint priority, SceneObject? context, string format, T1 arg1, T2 arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new FormatMessage<T1, T2>(format, arg1, arg2);
        Write(ref source, priority, Severity.Error, context, file, line, member);
    }

    public static void ErrorFormat(uint priority, SceneObject? context, string format, object? arg1, object? arg2, object? arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new MessageArgs(format, arg1, arg2, arg3);
        Write(ref source, priority, Severity.Error, context, file, line, member);
    }

    public static void ErrorFormat<T1, T2, T3>(uint priority, SceneObject? context, string format, T1 arg1, T2 arg2, T3 arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
    {
        var source = new FormatMessage<T1, T2, T3>(format, arg1, arg2, arg3);
        Write(ref source, priority, Severity.Error, context, file, line, member);
    }
}
