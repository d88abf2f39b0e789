using Platform.Diagnostics;

namespace Services;

/// <summary>The services layer's diagnostics: straight to the engine's log, as "class :: operation :: message".</summary>
public static class ServicesLog
{
    public static void Info(string className, string operation, string message) => Write(LogLevel.Info, className, operation, message);

    public static void Warning(string className, string operation, string message) => Write(LogLevel.Warning, className, operation, message);

    public static void Error(string className, string operation, string message) => Write(LogLevel.Error, className, operation, message);

    private static void Write(LogLevel level, string className, string operation, string message) =>
        EngineLog.WriteCurrent(level, $"{className} :: {operation} :: {message}");
}
