using Device.Android;
using Platform.Core;

namespace Ambrel.CrossPromo;

/// <summary>The receiver the native interstitial reports to, on the scene object "core_CrossPromo_Interstitials".</summary>
/// <remarks>Messages arrive on the main thread; without a controller they are logged and ignored.</remarks>
public sealed class InterstitialCommunication : Component, INativeMessageReceiver
{
    public InterstitialController? controller;

    // The methods the native side calls on this object by name.
    private static readonly NativeMessageTable Messages = NativeMessageTable.For<InterstitialCommunication>(
        (nameof(OnAdFailedToShow), (c, text) => c.OnAdFailedToShow(text)),
        (nameof(OnAdShown), (c, text) => c.OnAdShown(text)),
        (nameof(OnAdClicked), (c, text) => c.OnAdClicked(text)),
        (nameof(OnAdHidden), (c, text) => c.OnAdHidden(text)));

    public NativeMessageTable NativeMessages => Messages;

    public void OnAdFailedToShow(string id)
    {
        Log.InfoFormat("[CP] Managed - OnAdFailedToShow `{0}`", id);
        controller?.OnAdExecuted(id, false);
    }

    public void OnAdShown(string id)
    {
        Log.InfoFormat("[CP] Managed - OnAdShown `{0}`", id);
        controller?.OnAdExecuted(id, true);
    }

    public void OnAdClicked(string id)
    {
        Log.InfoFormat("[CP] Managed - OnAdClicked `{0}`", id);
        controller?.OnAdClicked(id);
    }

    public void OnAdHidden(string id)
    {
        Log.InfoFormat("[CP] Managed - OnAdHidden `{0}`", id);
        controller?.OnAdHidden(id);
    }
}
