using Device.Android;
using Platform.Core;

namespace Ambrel.Privacy;

/// <summary>The receiver the native privacy popup calls when it closes; it lives on the proxy object "core_default_pp_tos_view".</summary>
public sealed class PrivacyPolicyViewController : Component, INativeMessageReceiver
{
    public const string ProxyName = "core_default_pp_tos_view";

    // The methods the native side calls on this object by name.
    private static readonly NativeMessageTable Messages = NativeMessageTable.For<PrivacyPolicyViewController>(
        (nameof(NativePopupClosed), (c, text) => c.NativePopupClosed(text)));

    public NativeMessageTable NativeMessages => Messages;

    /// <remarks>Raised on the main thread, in the frame after the popup closed.</remarks>
    public event Action? PopupClosed;

    /// <summary>Called by the native popup, by name, with a message text that is not used.</summary>
    public void NativePopupClosed(string message) => PopupClosed?.Invoke();
}
