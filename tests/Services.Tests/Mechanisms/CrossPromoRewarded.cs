using Ambrel.CrossPromo;
using Device.Android;

namespace Services.Tests.Mechanisms;

/// <summary>
/// Real cross-promotion rewarded ads without the service's queues: the native web view accepts
/// every show, and the test reports the native side's outcome (shown, closed with or without the
/// reward) on the ad.
/// </summary>
public static class CrossPromoRewarded
{
    private static readonly CrossPromoService Service = new();

    public static Rewarded Make(string identifier) => new(Service, identifier, "", "", default);

    /// <summary>Lets the device's web view take rewarded shows, as the phone's would.</summary>
    public static void AcceptShows(AndroidDevice device) =>
        device.Classes.Register(NativeAdClasses.WebViewRewarded, d => new AcceptingWebView(d));

    public static void NativeShown(this Rewarded ad) => ad.OnShowResult(true);

    private sealed class AcceptingWebView : NativeStandIn
    {
        public AcceptingWebView(AndroidDevice device)
            : base(device, NativeAdClasses.WebViewRewarded) => Method("ShowRewarded", _ => { });
    }
}
