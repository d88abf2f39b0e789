using Platform.Core;

namespace Ambrel.CrossPromo;

/// <summary>The receiver the native interstitial reports to, on the scene object "core_CrossPromo_Interstitials".</summary>
/// <remarks>Messages arrive on the main thread; without a controller they are logged and ignored.</remarks>
public sealed class InterstitialCommunication : Component
{
    public InterstitialController? controller;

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
