namespace Ambrel;

/// <summary>Sound through the framework.</summary>
[ServiceIdentifyingType]
[ServiceTypeKey("audioServiceType")]
public interface IAudioService : ICoreServiceBase
{
}
