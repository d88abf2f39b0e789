namespace Ambrel.Privacy;

/// <summary>The policy links for one language, by its two-letter lower-case code.</summary>
public sealed class LocalizedPrivacyPolicyUrls
{
    public string isoLanguageCode = "";
    public string privacyPolicyUrl = "";
    public string termsOfServiceUrl = "";
}
