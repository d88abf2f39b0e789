using System.Globalization;
using Platform.Diagnostics;

namespace Services;

/// <summary>
/// The services layer's own class-level log: straight to the engine's console log, not through the
/// framework's filtered logger, so that the services layer's messages appear whatever the
/// framework's categories say.
/// </summary>
public static class Log
{
    public static void Info(string message) => EngineLog.WriteCurrent(LogLevel.Info, message);

    public static void InfoFormat(string format, params object?[] args) => Info(Format(format, args));

    public static void Warning(string message) => EngineLog.WriteCurrent(LogLevel.Warning, message);

    public static void WarningFormat(string format, params object?[] args) => Warning(Format(format, args));

    public static void Error(string message) => EngineLog.WriteCurrent(LogLevel.Error, message);

    public static void ErrorFormat(string format, params object?[] args) => Error(Format(format, args));

    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
