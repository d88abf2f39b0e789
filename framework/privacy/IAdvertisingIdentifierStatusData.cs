namespace Ambrel.Privacy;

/// <summary>The platform's source of the advertising-identifier consent: the user's ad-tracking setting, not a choice made in the app.</summary>
public interface IAdvertisingIdentifierStatusData
{
    event Action<ConsentStatus>? ConsentStatusChanged;

    Task WaitForInitialization();

    ConsentStatus GetConsentStatus();

    void SetConsentStatus(ConsentStatus consentStatus);
}
