using Device.Android.WebViews;
using Platform.Diagnostics;
using Platform.Rendering;

namespace Device.Android.StandIns;

/// <summary>
/// What the publisher's three web-view ad classes share: loading the host page and its content,
/// putting the ad on screen over the game, and who answers it (a person, or the device's script).
/// A page or content file that cannot be used fails the ad, never the game. Each class reports the
/// outcome with the identifier it was given, in its own way.
/// </summary>
public abstract class WebViewAdStandIn : NativeStandIn
{
    protected WebViewAdStandIn(AndroidDevice device, string className, WebViewAdKind kind)
        : base(device, className)
    {
        Kind = kind;
        DecodedFiles.For(device.Engine).DecodeOnArrival(PromotionAnimation.Decoding);
    }

    public WebViewAdKind Kind { get; }

    /// <summary>The ad on screen, or null.</summary>
    public WebViewAdScreen? Screen { get; protected set; }

    public int ShownCount { get; private set; }

    public int FailedCount { get; private set; }

    /// <summary>Whether an interstitial or a rewarded ad covers the screen now.</summary>
    public static bool IsFullScreenAdOpen(AndroidDevice device) =>
        OpenScreen(device, WebViewInterstitialStandIn.JavaClass) || OpenScreen(device, WebViewRewardedStandIn.JavaClass);

    /// <summary>The identifier of a show call; the native side cannot report an ad without one.</summary>
    protected static string AdId(NativeArgs args) =>
        args.String(0) ?? throw new NativeInteropException($"java.lang.NullPointerException: {args.ClassName}.{args.Member} was given no ad identifier");

    /// <summary>Loads the ad and puts it on screen; null, with the reason logged, when it cannot be shown.</summary>
    protected WebViewAdScreen? Present(string adId, string? hostPagePath, string? displayContent, Action onClicked, Action<bool> onClosed)
    {
        var answer = Device.WebViewAds?.Next();
        string error;
        if (answer == WebViewAdAnswer.Failed)
            error = "the script fails this ad.";
        else if (Kind != WebViewAdKind.Banner && IsFullScreenAdOpen(Device))
            error = "another full-screen ad is on screen.";
        else if (Promotion.TryLoad(adId, hostPagePath, displayContent, DecodedFiles.For(Device.Engine), out var promotion, out error))
        {
            var holder = Device.Engine.CreateObject($"WebView{Kind}");
            holder.KeepAcrossSceneLoads();
            var screen = holder.AddComponent<WebViewAdScreen>();
            screen.Open(Kind, promotion, answer, onClicked, onClosed);
            ShownCount++;
            return screen;
        }
        FailedCount++;
        Log(LogLevel.Warning, $"ad {adId} failed to show: {error}");
        return null;
    }

    protected void Log(LogLevel level, string message) => Device.Engine.Log.Write(level, $"{ClassName[(ClassName.LastIndexOf('.') + 1)..]}: {message}");

    private static bool OpenScreen(AndroidDevice device, string className) =>
        device.Classes.IsRegistered(className) && device.Classes.Resolve(className) is WebViewAdStandIn { Screen.IsOpen: true };
}
