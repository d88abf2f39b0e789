using Ambrel.Utility;
using Platform.Core;
using Platform.Storage;

namespace Ambrel.Privacy;

/// <summary>Consent statuses as integers in the platform's preference store, one key per type.</summary>
public sealed class PreferencesConsentStatusData : IConsentStatusData
{
    public Task WaitForInitialization() => Task.CompletedTask;

    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        var key = ConsentStatusDataUtility.GetConsentStatusPrefKey(consentType);
        var stored = Store.GetInt(key, 0);
        var status = ConsentStatusDataUtility.FromStored(stored);
        if (stored != (int)status)
            Log.WarningFormat("{0} stored value {1} under '{2}' is not a consent status; reading it as {3}.", nameof(PreferencesConsentStatusData), stored, key, status);
        return status;
    }

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) =>
        Store.SetInt(ConsentStatusDataUtility.GetConsentStatusPrefKey(consentType), (int)consentStatus);

    /// <summary>The preference store commits every change itself.</summary>
    public Task<bool> SaveConsentStatuses() => Task.FromResult(true);

    private static PreferenceStore Store =>
        Application.Preferences ?? Engine.Required.Preferences;
}
