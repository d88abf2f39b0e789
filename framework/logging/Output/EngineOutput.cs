using Platform.Diagnostics;

namespace Ambrel.FilteredLogger.Output;

/// <summary>Writes to the engine's log at the level of the message's severity.</summary>
public sealed class EngineOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, object? context) =>
        Write(message, severity, context);

    public void Log(object message, uint priority, Severity severity) => Write(message, severity, null);

    private static void Write(object message, Severity severity, object? context)
    {
        var text = message?.ToString() ?? "";
        switch (severity)
        {
            case Severity.Error:
                EngineLog.Error(text, context);
                break;
            case Severity.Warning:
                EngineLog.Warning(text, context);
                break;
            case Severity.Info:
                EngineLog.Info(text, context);
                break;
        }
    }
}
