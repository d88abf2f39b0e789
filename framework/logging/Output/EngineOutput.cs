namespace Ambrel.FilteredLogger.Output;

/// <summary>Writes to the engine's log of the current framework context, at the level of the message's severity.</summary>
public sealed class EngineOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, object? context) =>
        WriteToEngineLog(severity, message?.ToString() ?? "", context);

    public void Log(object message, uint priority, Severity severity) => WriteToEngineLog(severity, message?.ToString() ?? "", null);

    /// <summary>One line in the engine's log for exactly one of the three severities; any other value, a combined mask among them, writes nothing.</summary>
    internal static void WriteToEngineLog(Severity severity, string text, object? context)
    {
        var log = FrameworkContext.Current.EngineLog;
        switch (severity)
        {
            case Severity.Error:
                log.Write(Platform.Diagnostics.LogLevel.Error, text, context);
                break;
            case Severity.Warning:
                log.Write(Platform.Diagnostics.LogLevel.Warning, text, context);
                break;
            case Severity.Info:
                log.Write(Platform.Diagnostics.LogLevel.Info, text, context);
                break;
        }
    }
}
