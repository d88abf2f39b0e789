namespace Ambrel;

/// <summary>Advertising through the framework.</summary>
[ServiceIdentifyingType]
[ServiceTypeKey("advertsServiceType")]
public interface IAdvertsService : ICoreServiceBase
{
}
