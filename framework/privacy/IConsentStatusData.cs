namespace Ambrel.Privacy;

/// <summary>Where the statuses of the consent types other than the advertising identifier are kept.</summary>
public interface IConsentStatusData
{
    /// <summary>Completes when the storage can be read.</summary>
    Task WaitForInitialization();

    ConsentStatus GetConsentStatus(ConsentType consentType);

    void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus);

    /// <summary>Completes with whether the statuses were saved.</summary>
    Task<bool> SaveConsentStatuses();
}
