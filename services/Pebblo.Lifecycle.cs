using Ambrel.Privacy;
using Device.Android;

namespace Services;

// Pause and resume, review mode, and the few operations that start something on the phone.
public sealed partial class Pebblo
{
    public const string WifiSettingsAction = "android.settings.WIFI_SETTINGS";

    internal bool isPaused;
    internal bool reviewPopupShowed;

    /// <summary>The last pause state the platform reported.</summary>
    public bool IsPaused => isPaused;

    /// <summary>
    /// The platform paused or resumed the app. Coming back after a pause raises
    /// <see cref="BackFromBackgroundEvent"/>; a resume with no pause before it raises nothing.
    /// </summary>
    internal void OnApplicationPause(bool paused)
    {
        if (isPaused && !paused)
            AdEvents.BackFromBackground.Invoke();
        isPaused = paused;
    }

    /// <summary>
    /// In review mode the advertising-identifier prompt is asked for, once per run, unless
    /// "PEBBLO_SHOW_IDFA_POPUP" says "FALSE". The prompt runs on its own; its errors are logged.
    /// </summary>
    public static void SetReviewMode(bool reviewMode)
    {
        var pebblo = Instance;
        if (pebblo is null || !reviewMode || pebblo.reviewPopupShowed || GetParameter("PEBBLO_SHOW_IDFA_POPUP").ToUpperInvariant() == "FALSE")
            return;
        pebblo.reviewPopupShowed = true;
        _ = ShowAdvertisingIdentifierPopupAsync();
    }

    private static async Task ShowAdvertisingIdentifierPopupAsync()
    {
        try
        {
            var consent = consentService;
            if (consent is null || consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Denied)
                return;
            await consent.AskForConsentAsync(ConsentType.AdvertisingIdentifier);
        }
        catch (Exception e)
        {
            ServicesLog.Error(nameof(Pebblo), nameof(SetReviewMode), "Error while showing popup: " + e.Message);
        }
    }

    /// <summary>Asks for the privacy-policy and analytics consents together; completes when the view is closed.</summary>
    public static async Task ShowConsent()
    {
        var consent = consentService;
        if (consent is null)
            return;
        try
        {
            await consent.AskForConsentAsync(ConsentType.PrivacyPolicy | ConsentType.Analytics);
        }
        catch (Exception e)
        {
            ServicesLog.Error(nameof(Pebblo), nameof(ShowConsent), e.Message);
        }
    }

    /// <summary>Opens the system's Wi-Fi settings from the current activity.</summary>
    public static void ShowWifiSettings()
    {
        try
        {
            using var intent = new NativeObject("android.content.Intent", WifiSettingsAction);
            AndroidDevice.Current.CurrentActivity.Call("startActivity", intent);
        }
        catch (Exception e)
        {
            ServicesLog.Error(nameof(Pebblo), nameof(ShowWifiSettings), e.Message);
        }
    }
}
