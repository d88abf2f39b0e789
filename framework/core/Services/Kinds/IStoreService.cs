namespace Ambrel;

/// <summary>In-app purchases.</summary>
[ServiceIdentifyingType]
[ServiceTypeKey("storeServiceType")]
public interface IStoreService : ICoreServiceBase
{
}
