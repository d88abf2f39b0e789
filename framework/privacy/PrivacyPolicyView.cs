using Device.Android;

namespace Ambrel.Privacy;

/// <summary>
/// Asks through the native privacy popup: title, text, links to the privacy policy and the terms of
/// service in the device's language where configured, and an accept button. Closing the popup means
/// acceptance: every type the view was asked about comes back Granted.
/// </summary>
public sealed class PrivacyPolicyView : IConsentView
{
    public const string NativePopupClass = "com.fernhollow.privacy.PrivacyPopup";

    private TaskCompletionSource<bool>? taskCompletionSource;
    private PrivacyPolicyViewController? controller;

    /// <summary>Privacy policy, analytics, profiling and age; not the advertising identifier.</summary>
    public ConsentType SupportedConsentTypes => ConsentType.PrivacyPolicy | ConsentType.Analytics | ConsentType.Profiling | ConsentType.Over16YearsOld;

    public async Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates)
    {
        if (taskCompletionSource is not null)
            return new ConsentViewResult("Can't show multiple consent screens at once");
        var closed = taskCompletionSource = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            controller = NativeProxyUtility.GetOrAddNativeProxy<PrivacyPolicyViewController>(PrivacyPolicyViewController.ProxyName);
            controller.PopupClosed += OnPopupClosed;
            var node = Core.Config?.GetDeserializedPropertyTree<PrivacyPolicyViewConfigNode>(PrivacyPolicyViewConfigNode.ConfigKey) ?? new PrivacyPolicyViewConfigNode();
            var (termsOfServiceUrl, privacyPolicyUrl) = SelectUrls(node, SystemLocaleProvider.CultureInfo.TwoLetterISOLanguageName.ToLowerInvariant());
            using (var popup = new NativeClass(NativePopupClass))
            {
                popup.CallStatic("ConfigureTosAndPrivacyPolicyPopup", node.pauseAppWhenDisplayingPopup);
                popup.CallStatic("ShowTosAndPrivacyPolicyPopup",
                    Localize(node.popupTitle), Localize(node.popupContent), Localize(node.termsOfServiceButtonLabel),
                    Localize(node.privacyPolicyButtonLabel), Localize(node.acknowledgeButtonLabel),
                    termsOfServiceUrl, privacyPolicyUrl, Localize(node.cancelMessage));
            }
            await closed.Task;
        }
        catch
        {
            // A failed native call leaves nothing behind: the ask fails with it.
            Detach();
            throw;
        }
        finally
        {
            taskCompletionSource = null;
        }
        return new ConsentViewResult(consentsStates.Select(s => new ConsentState(s.ConsentType, ConsentStatus.Granted)).ToList());
    }

    /// <summary>The node's links, or those of the first entry whose code equals the device's language exactly.</summary>
    public static (string? TermsOfServiceUrl, string? PrivacyPolicyUrl) SelectUrls(PrivacyPolicyViewConfigNode node, string languageCode)
    {
        var localized = node.localizedUrls?.FirstOrDefault(u => u.isoLanguageCode == languageCode);
        return localized is null ? (node.termsOfServiceUrl, node.privacyPolicyUrl) : (localized.termsOfServiceUrl, localized.privacyPolicyUrl);
    }

    private static string Localize(string text) =>
        Core.Localization is { } localization && localization.TryGetString(text, out var localized) ? localized : text;

    private void OnPopupClosed()
    {
        Detach();
        taskCompletionSource?.TrySetResult(true);
    }

    private void Detach()
    {
        if (controller is null)
            return;
        controller.PopupClosed -= OnPopupClosed;
        controller = null;
        NativeProxyUtility.RemoveNativeProxy<PrivacyPolicyViewController>(PrivacyPolicyViewController.ProxyName);
    }
}
