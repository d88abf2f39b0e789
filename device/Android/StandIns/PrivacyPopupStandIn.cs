/*
 * Shows the privacy popup on a scene object of its own and tells the game when it closes. The
 * configure call only stores the pause flag, which the show call hands to the screen, so it must
 * come first to affect that popup. Screen holds the latest popup until its close callback runs.
 */
using Device.Android.Popups;

namespace Device.Android.StandIns;

/// <summary>
/// The publisher's privacy popup, "com.fernhollow.privacy.PrivacyPopup": it shows
/// <see cref="PrivacyPopupScreen"/> over the game and, once accepted, calls "NativePopupClosed" on the
/// scene object "core_default_pp_tos_view".
/// </summary>
public sealed class PrivacyPopupStandIn : NativeStandIn
{
    public const string JavaClass = "com.fernhollow.privacy.PrivacyPopup";
    public const string ReceiverObjectName = "core_default_pp_tos_view";
    public const string ClosedMethodName = "NativePopupClosed";

    public PrivacyPopupStandIn(AndroidDevice device)
        : base(device, JavaClass)
    {
        Method("ConfigureTosAndPrivacyPolicyPopup", args => PauseWhileShown = args.Expect(1).Bool(0));
        Method("ShowTosAndPrivacyPolicyPopup", args =>
        {
            args.Expect(8);
            // A null text becomes an empty string, so the screen is given no nulls.
            var texts = new PrivacyPopupTexts(
                Title: args.String(0) ?? "",
                Content: args.String(1) ?? "",
                TermsOfServiceButtonLabel: args.String(2) ?? "",
                PrivacyPolicyButtonLabel: args.String(3) ?? "",
                AcceptButtonLabel: args.String(4) ?? "",
                TermsOfServiceUrl: args.String(5) ?? "",
                PrivacyPolicyUrl: args.String(6) ?? "",
                CancelMessage: args.String(7) ?? "");
            Show(texts);
        });
    }

    public bool PauseWhileShown { get; private set; } = true;

    /// <summary>The popup on screen, or null.</summary>
    public PrivacyPopupScreen? Screen { get; private set; }

    public int ShownCount { get; private set; }

    private void Show(PrivacyPopupTexts texts)
    {
        // Only one popup stays up: an open one is destroyed before its successor is created.
        if (Screen is { IsOpen: true } previous)
            previous.SceneObject.Destroy();
        var engine = Device.Engine;
        var holder = engine.CreateObject("PrivacyPopup");
        holder.KeepAcrossSceneLoads();
        // The local copy lets the callback below tell its own popup from a later one.
        var screen = Screen = holder.AddComponent<PrivacyPopupScreen>();
        ShownCount++;
        screen.Open(texts, PauseWhileShown, Device.PopupPolicy, () =>
        {
            // If a newer popup has taken over Screen, the older one's callback must not clear it;
            // the closed message is sent either way.
            if (Screen == screen)
                Screen = null;
            Device.Messages.Send(ReceiverObjectName, ClosedMethodName, "");
        });
    }
}
