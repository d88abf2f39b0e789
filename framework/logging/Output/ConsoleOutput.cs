namespace Ambrel.FilteredLogger.Output;

/// <summary>Writes the message's text and a line end to the standard output of the current run's framework (the process's outside a run); the context object is ignored.</summary>
public sealed class ConsoleOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, object? context) => Log(message, priority, severity);

    public void Log(object message, uint priority, Severity severity)
    {
        if (severity is Severity.Info or Severity.Warning or Severity.Error)
            (FrameworkContext.Current?.StandardOutput ?? Console.Out).WriteLine(message?.ToString());
    }
}
