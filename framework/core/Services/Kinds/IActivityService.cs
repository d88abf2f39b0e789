namespace Ambrel;

/// <summary>The platform activity's lifecycle.</summary>
[ServiceIdentifyingType]
public interface IActivityService : ICoreServiceBase
{
}
