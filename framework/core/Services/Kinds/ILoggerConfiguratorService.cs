using Ambrel.FilteredLogger;

namespace Ambrel;

/// <summary>Exposes the logger's configuration node.</summary>
[ServiceIdentifyingType]
[ServiceTypeKey("loggerConfiguratorServiceType", typeof(LoggerConfiguratorService))]
public interface ILoggerConfiguratorService : ICoreServiceBase
{
    LoggerOutputConfig? LoggerOutputConfig { get; }
}
