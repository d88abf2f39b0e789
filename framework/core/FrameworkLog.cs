using Platform.Diagnostics;

namespace Ambrel;

/// <summary>
/// Logging for code that may run before or while the logger is built (the configuration, the
/// file layer). Until the context has a logger it writes to the engine's log at the same level,
/// and it never triggers the logger's creation itself.
/// </summary>
internal static class FrameworkLog
{
    public static void Info(string message)
    {
        if (Log.HasLogger)
            Log.Info(message);
        else
            EngineLog.WriteCurrent(LogLevel.Info, message);
    }

    public static void Warning(string message)
    {
        if (Log.HasLogger)
            Log.Warning(message);
        else
            EngineLog.WriteCurrent(LogLevel.Warning, message);
    }

    public static void Error(string message)
    {
        if (Log.HasLogger)
            Log.Error(message);
        else
            EngineLog.WriteCurrent(LogLevel.Error, message);
    }
}
