namespace Ambrel.Privacy;

public static class ConsentStatusDataUtility
{
    public const string ConsentStatusPrefKeyPrefix = "consent_status_";

    /// <summary>"consent_status_" and the type's text form, for example "consent_status_Analytics".</summary>
    public static string GetConsentStatusPrefKey(ConsentType consentType) => ConsentStatusPrefKeyPrefix + consentType;

    /// <summary>A stored number as a status; a number that is no status (a damaged or foreign value) reads as Unknown.</summary>
    public static ConsentStatus FromStored(int value) => Enum.IsDefined((ConsentStatus)value) ? (ConsentStatus)value : ConsentStatus.Unknown;
}
