namespace Ambrel.Privacy;

/// <summary>The user's privacy consents: what was decided, asking through the configured views, and every change.</summary>
[ServiceIdentifyingType]
public interface IConsentService
{
    /// <summary>Raised once per single type whose status changed, on the main thread.</summary>
    event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>The status of one single type; a combination answers Unknown with a warning.</summary>
    ConsentStatus GetConsentStatus(ConsentType consentType);

    /// <summary>Stores a status for every single type of the mask, without a view, an event or a save.</summary>
    void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus);

    Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType);

    Task<ConsentViewResult> OpenConsentManagementAsync();
}
