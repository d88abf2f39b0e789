using Platform.Diagnostics;

namespace Ambrel.FilteredLogger.Output;

/// <summary>Writes to the engine's log at the level of the message's severity.</summary>
public sealed class EngineOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, object? context) =>
        Write(message, severity, context);

    public void Log(object message, uint priority, Severity severity) => Write(message, severity, null);

    private static void Write(object message, Severity severity, object? context) =>
        WriteToEngineLog(severity, message?.ToString() ?? "", context);

    /// <summary>One line in the engine's log at the level of <paramref name="severity"/>; <see cref="Severity.None"/> writes nothing.</summary>
    internal static void WriteToEngineLog(Severity severity, string text, object? context)
    {
        if ((severity & Severity.Error) != 0)
            EngineLog.Error(text, context);
        else if ((severity & Severity.Warning) != 0)
            EngineLog.Warning(text, context);
        else if ((severity & Severity.Info) != 0)
            EngineLog.Info(text, context);
    }
}
