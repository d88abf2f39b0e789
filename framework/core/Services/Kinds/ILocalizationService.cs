namespace Ambrel;

/// <summary>Localized texts by key.</summary>
[ServiceIdentifyingType]
[ServiceTypeKey("localizationServiceType")]
public interface ILocalizationService : ICoreServiceBase
{
    bool TryGetString(string key, out string value);
}
