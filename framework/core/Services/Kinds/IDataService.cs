namespace Ambrel;

/// <summary>The data store; its operations belong to the modules that use it.</summary>
[ServiceIdentifyingType]
[ServiceTypeKey("dataServiceType")]
public interface IDataService : ICoreServiceBase
{
}
