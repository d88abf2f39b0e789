namespace Ambrel.FilteredLogger;

/// <summary>The framework service that offers the logger's configuration node.</summary>
public sealed class LoggerConfiguratorService : CoreService, ILoggerConfiguratorService
{
    public LoggerOutputConfig? LoggerOutputConfig => LoggerConfiguratorOutputLoader.LoggerOutputConfig;
}
