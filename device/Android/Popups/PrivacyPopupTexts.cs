namespace Device.Android.Popups;

/// <summary>What the privacy popup shows, as the program passed it.</summary>
public sealed record PrivacyPopupTexts(
    string Title,
    string Content,
    string TermsOfServiceButtonLabel,
    string PrivacyPolicyButtonLabel,
    string AcceptButtonLabel,
    string TermsOfServiceUrl,
    string PrivacyPolicyUrl,
    string CancelMessage);
