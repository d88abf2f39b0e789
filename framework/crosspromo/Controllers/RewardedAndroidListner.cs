using Device.Android;
using Platform.Diagnostics;

namespace Ambrel.CrossPromo;

/// <summary>The listener a rewarded show hands to the native side; its events go to the rewarded controller.</summary>
/// <remarks>The native side may call from any thread; the handling touches only the controller's table and the ad's events.</remarks>
public sealed class RewardedAndroidListner() : NativeListener(NativeAdClasses.WebViewAdEventListner)
{
    public void OnAdEventReceived(string adId, string eventId, string data)
    {
        CrossPromoRuntime.Engine?.Log.Write(LogLevel.Info, "ENTER callback OnAndroidAdEventReceived: " + adId + " " + eventId + " " + data);
        RewardedController.HandleAdEvent(adId, eventId, data);
    }
}
