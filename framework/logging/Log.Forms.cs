using System.Runtime.CompilerServices;
using Ambrel.FilteredLogger;
using Platform.Core;

namespace Ambrel;

public static partial class Log
{
    /// <summary>
    /// The logging forms of one severity, written once: the build emits every member below into
    /// <see cref="Log"/> for each of Info, Warning and Error, with that name in place of "Info" in
    /// the method names and in <see cref="Severity.Info"/>. This class itself is never called.
    /// </summary>
    /// <remarks>
    /// Each form only packs its message into a struct and hands it to <see cref="Write"/>, so a
    /// rejected message costs the filter test alone and allocates nothing.
    /// </remarks>
    [SeverityForms(nameof(Severity.Info), nameof(Severity.Warning), nameof(Severity.Error))]
    private static class InfoForms
    {
        public static void Info(object message, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new PlainMessage(message);
            Write(ref source, Logger.DefaultPriority, Severity.Info, null, file, line, member);
        }

        public static void Info(object message, SceneObject? context, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new PlainMessage(message);
            Write(ref source, Logger.DefaultPriority, Severity.Info, context, file, line, member);
        }

        public static void Info(object message, uint priority, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new PlainMessage(message);
            Write(ref source, priority, Severity.Info, null, file, line, member);
        }

        public static void Info(object message, uint priority, SceneObject? context, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new PlainMessage(message);
            Write(ref source, priority, Severity.Info, context, file, line, member);
        }

        public static void Info(Func<string> messageBuilder, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new BuiltMessage(messageBuilder);
            Write(ref source, Logger.DefaultPriority, Severity.Info, null, file, line, member);
        }

        public static void Info(Func<string> messageBuilder, SceneObject? context, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new BuiltMessage(messageBuilder);
            Write(ref source, Logger.DefaultPriority, Severity.Info, context, file, line, member);
        }

        public static void Info(Func<string> messageBuilder, uint priority, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new BuiltMessage(messageBuilder);
            Write(ref source, priority, Severity.Info, null, file, line, member);
        }

        public static void Info(Func<string> messageBuilder, uint priority, SceneObject? context, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new BuiltMessage(messageBuilder);
            Write(ref source, priority, Severity.Info, context, file, line, member);
        }

        public static void InfoFormat(string format, params object?[] args)
        {
            var source = new MessageArgs(format, args);
            Write(ref source, Logger.DefaultPriority, Severity.Info, null, null, 0, null);
        }

        public static void InfoFormat(string format, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, NoArguments);
            Write(ref source, Logger.DefaultPriority, Severity.Info, null, file, line, member);
        }

        public static void InfoFormat(string format, object? arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, arg1);
            Write(ref source, Logger.DefaultPriority, Severity.Info, null, file, line, member);
        }

        public static void InfoFormat<T1>(string format, T1 arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new FormatMessage<T1>(format, arg1);
            Write(ref source, Logger.DefaultPriority, Severity.Info, null, file, line, member);
        }

        public static void InfoFormat(string format, object? arg1, object? arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, arg1, arg2);
            Write(ref source, Logger.DefaultPriority, Severity.Info, null, file, line, member);
        }

        public static void InfoFormat<T1, T2>(string format, T1 arg1, T2 arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new FormatMessage<T1, T2>(format, arg1, arg2);
            Write(ref source, Logger.DefaultPriority, Severity.Info, null, file, line, member);
        }

        public static void InfoFormat(string format, object? arg1, object? arg2, object? arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, arg1, arg2, arg3);
            Write(ref source, Logger.DefaultPriority, Severity.Info, null, file, line, member);
        }

        public static void InfoFormat<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new FormatMessage<T1, T2, T3>(format, arg1, arg2, arg3);
            Write(ref source, Logger.DefaultPriority, Severity.Info, null, file, line, member);
        }

        public static void InfoFormat(SceneObject? context, string format, params object?[] args)
        {
            var source = new MessageArgs(format, args);
            Write(ref source, Logger.DefaultPriority, Severity.Info, context, null, 0, null);
        }

        public static void InfoFormat(SceneObject? context, string format, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, NoArguments);
            Write(ref source, Logger.DefaultPriority, Severity.Info, context, file, line, member);
        }

        public static void InfoFormat(SceneObject? context, string format, object? arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, arg1);
            Write(ref source, Logger.DefaultPriority, Severity.Info, context, file, line, member);
        }

        public static void InfoFormat<T1>(SceneObject? context, string format, T1 arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new FormatMessage<T1>(format, arg1);
            Write(ref source, Logger.DefaultPriority, Severity.Info, context, file, line, member);
        }

        public static void InfoFormat(SceneObject? context, string format, object? arg1, object? arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, arg1, arg2);
            Write(ref source, Logger.DefaultPriority, Severity.Info, context, file, line, member);
        }

        public static void InfoFormat<T1, T2>(SceneObject? context, string format, T1 arg1, T2 arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new FormatMessage<T1, T2>(format, arg1, arg2);
            Write(ref source, Logger.DefaultPriority, Severity.Info, context, file, line, member);
        }

        public static void InfoFormat(SceneObject? context, string format, object? arg1, object? arg2, object? arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, arg1, arg2, arg3);
            Write(ref source, Logger.DefaultPriority, Severity.Info, context, file, line, member);
        }

        public static void InfoFormat<T1, T2, T3>(SceneObject? context, string format, T1 arg1, T2 arg2, T3 arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new FormatMessage<T1, T2, T3>(format, arg1, arg2, arg3);
            Write(ref source, Logger.DefaultPriority, Severity.Info, context, file, line, member);
        }

        public static void InfoFormat(uint priority, string format, params object?[] args)
        {
            var source = new MessageArgs(format, args);
            Write(ref source, priority, Severity.Info, null, null, 0, null);
        }

        public static void InfoFormat(uint priority, string format, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, NoArguments);
            Write(ref source, priority, Severity.Info, null, file, line, member);
        }

        public static void InfoFormat(uint priority, string format, object? arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, arg1);
            Write(ref source, priority, Severity.Info, null, file, line, member);
        }

        public static void InfoFormat<T1>(uint priority, string format, T1 arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new FormatMessage<T1>(format, arg1);
            Write(ref source, priority, Severity.Info, null, file, line, member);
        }

        public static void InfoFormat(uint priority, string format, object? arg1, object? arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, arg1, arg2);
            Write(ref source, priority, Severity.Info, null, file, line, member);
        }

        public static void InfoFormat<T1, T2>(uint priority, string format, T1 arg1, T2 arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new FormatMessage<T1, T2>(format, arg1, arg2);
            Write(ref source, priority, Severity.Info, null, file, line, member);
        }

        public static void InfoFormat(uint priority, string format, object? arg1, object? arg2, object? arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, arg1, arg2, arg3);
            Write(ref source, priority, Severity.Info, null, file, line, member);
        }

        public static void InfoFormat<T1, T2, T3>(uint priority, string format, T1 arg1, T2 arg2, T3 arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new FormatMessage<T1, T2, T3>(format, arg1, arg2, arg3);
            Write(ref source, priority, Severity.Info, null, file, line, member);
        }

        public static void InfoFormat(uint priority, SceneObject? context, string format, params object?[] args)
        {
            var source = new MessageArgs(format, args);
            Write(ref source, priority, Severity.Info, context, null, 0, null);
        }

        public static void InfoFormat(uint priority, SceneObject? context, string format, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, NoArguments);
            Write(ref source, priority, Severity.Info, context, file, line, member);
        }

        public static void InfoFormat(uint priority, SceneObject? context, string format, object? arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, arg1);
            Write(ref source, priority, Severity.Info, context, file, line, member);
        }

        public static void InfoFormat<T1>(uint priority, SceneObject? context, string format, T1 arg1, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new FormatMessage<T1>(format, arg1);
            Write(ref source, priority, Severity.Info, context, file, line, member);
        }

        public static void InfoFormat(uint priority, SceneObject? context, string format, object? arg1, object? arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, arg1, arg2);
            Write(ref source, priority, Severity.Info, context, file, line, member);
        }

        public static void InfoFormat<T1, T2>(uint priority, SceneObject? context, string format, T1 arg1, T2 arg2, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new FormatMessage<T1, T2>(format, arg1, arg2);
            Write(ref source, priority, Severity.Info, context, file, line, member);
        }

        public static void InfoFormat(uint priority, SceneObject? context, string format, object? arg1, object? arg2, object? arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new MessageArgs(format, arg1, arg2, arg3);
            Write(ref source, priority, Severity.Info, context, file, line, member);
        }

        public static void InfoFormat<T1, T2, T3>(uint priority, SceneObject? context, string format, T1 arg1, T2 arg2, T3 arg3, LogSite _ = default, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        {
            var source = new FormatMessage<T1, T2, T3>(format, arg1, arg2, arg3);
            Write(ref source, priority, Severity.Info, context, file, line, member);
        }
    }
}
