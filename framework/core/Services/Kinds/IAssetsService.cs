namespace Ambrel;

/// <summary>Remotely hosted resources; the assets module defines its operations.</summary>
[ServiceIdentifyingType]
[ServiceTypeKey("assetsServiceType")]
public interface IAssetsService : ICoreServiceBase
{
}
