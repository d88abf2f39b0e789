using Platform.Core;

namespace Ambrel.Privacy;

/// <summary>The receiver the native privacy popup calls when it closes; it lives on the proxy object "core_default_pp_tos_view".</summary>
public sealed class PrivacyPolicyViewController : Component
{
    public const string ProxyName = "core_default_pp_tos_view";

    /// <remarks>Raised on the main thread, in the frame after the popup closed.</remarks>
    public event Action? PopupClosed;

    /// <summary>Called by the native popup, by name, with a message text that is not used.</summary>
    public void NativePopupClosed(string message) => PopupClosed?.Invoke();
}
