namespace Ambrel.FilteredLogger.Output;

/// <summary>Writes to the engine's log of the current run (the standard error outside a run), at the level of the message's severity.</summary>
public sealed class EngineOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, object? context) =>
        WriteToEngineLog(severity, message?.ToString() ?? "", context);

    public void Log(object message, uint priority, Severity severity) => WriteToEngineLog(severity, message?.ToString() ?? "", null);

    /// <summary>One line in the engine's log for exactly one of the three severities; any other value, a combined mask among them, writes nothing.</summary>
    internal static void WriteToEngineLog(Severity severity, string text, object? context)
    {
        var level = severity switch
        {
            Severity.Error => Platform.Diagnostics.LogLevel.Error,
            Severity.Warning => Platform.Diagnostics.LogLevel.Warning,
            Severity.Info => Platform.Diagnostics.LogLevel.Info,
            _ => (Platform.Diagnostics.LogLevel?)null,
        };
        if (level is { } known)
            Platform.Diagnostics.EngineLog.WriteCurrent(known, text, context);
    }
}
