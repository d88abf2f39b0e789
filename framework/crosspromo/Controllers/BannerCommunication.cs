using Device.Android;
using Platform.Core;

namespace Ambrel.CrossPromo;

/// <summary>The receiver the native banner reports to, on the scene object "core_CrossPromo_banners".</summary>
/// <remarks>Messages arrive on the main thread; without a controller they are logged and ignored.</remarks>
public sealed class BannerCommunication : Component, INativeMessageReceiver
{
    public BannerController? controller;

    // The methods the native side calls on this object by name.
    private static readonly NativeMessageTable Messages = NativeMessageTable.For<BannerCommunication>(
        (nameof(OnBannerFailedToShow), (c, text) => c.OnBannerFailedToShow(text)),
        (nameof(OnBannerShown), (c, text) => c.OnBannerShown(text)),
        (nameof(OnBannerClicked), (c, text) => c.OnBannerClicked(text)),
        (nameof(OnBannerOverriden), (c, text) => c.OnBannerOverriden(text)),
        (nameof(OnBannerUnloaded), (c, text) => c.OnBannerUnloaded(text)));

    public NativeMessageTable NativeMessages => Messages;

    public void OnBannerFailedToShow(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerFailedToShow `{0}`", id);
        controller?.OnAdExecuted(id, false);
    }

    public void OnBannerShown(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerShown `{0}`", id);
        controller?.OnAdExecuted(id, true);
    }

    public void OnBannerClicked(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerClicked `{0}`", id);
        controller?.OnAdClicked(id);
    }

    public void OnBannerOverriden(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerOverriden `{0}`", id);
        controller?.OnAdOverriden(id);
    }

    public void OnBannerUnloaded(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerUnloaded `{0}`", id);
        controller?.OnBannerUnloaded(id);
    }
}
