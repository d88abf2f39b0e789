using Ambrel.Data;

namespace Ambrel.Privacy;

/// <summary>The privacy popup's links and texts, under "core.default_pp_screen" in the framework configuration.</summary>
public sealed class PrivacyPolicyViewConfigNode : ConfigNode
{
    public const string ConfigKey = "core.default_pp_screen";

    public string? termsOfServiceUrl;
    public string? privacyPolicyUrl;
    public List<LocalizedPrivacyPolicyUrls> localizedUrls = new();

    /// <summary>Carried for the deployment's tools; the popup does not read it.</summary>
    public int companyIndex;
    public bool pauseAppWhenDisplayingPopup = true;
    public string popupTitle = "Important Notice";
    public string popupContent = "I confirm I have read and accept the Privacy Policy and Terms of Service.";
    public string privacyPolicyButtonLabel = "Privacy Policy";
    public string termsOfServiceButtonLabel = "Terms of Service";
    public string acknowledgeButtonLabel = "Accept & Continue";
    public string cancelMessage = "You need to accept the privacy policy first.";

    public override string Key => ConfigKey;

    public override string DefaultNodeFileName => "Privacy Policy View Config Node";
}
