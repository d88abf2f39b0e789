namespace Ambrel.FilteredLogger;

/// <summary>Where accepted messages go. An output is created with no arguments and writes the text unchanged.</summary>
public interface ILoggerOutput
{
    void Log(object message, uint priority, Severity severity, object? context);

    void Log(object message, uint priority, Severity severity);
}
