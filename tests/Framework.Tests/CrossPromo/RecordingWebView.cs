using Ambrel.CrossPromo;
using Device.Android;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// A web-view ad class that accepts the calls the program makes and answers nothing; the device's
/// call log holds what crossed. The rewarded one keeps the listeners it was given.
/// </summary>
public sealed class RecordingWebView : NativeStandIn
{
    public RecordingWebView(AndroidDevice device, string className)
        : base(device, className)
    {
        foreach (var method in new[] { "ShowBanner", "HideBanner", "UnloadBanner", "ShowInterstitial" })
            Method(method, _ => { });
        Method("ShowRewarded", args => Listeners.Add(args.Expect(4).Listener(3)!));
    }

    public List<NativeListener> Listeners { get; } = new();

    public static void RegisterAll(AndroidDevice device)
    {
        foreach (var name in new[] { NativeAdClasses.WebViewBanner, NativeAdClasses.WebViewInterstitial, NativeAdClasses.WebViewRewarded })
            device.Classes.Register(name, d => new RecordingWebView(d, name));
    }
}
