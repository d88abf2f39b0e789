using System.Text.Json;
using Device.Android;
using Device.Android.StandIns;
using Device.Android.WebViews;
using Platform.Core;
using Platform.UI;
using Publisher.Creatives;
using Publisher.CrossPromo;

namespace Device.Tests.Android;

/// <summary>
/// A device with the publisher's creatives for one app on disk, and what the program puts on the
/// native side's path: the two receiver objects and a rewarded listener. Every report that comes
/// back is written to <see cref="Events"/> as "method id" or "event data id".
/// </summary>
internal sealed class WebViewFixture : IDisposable
{
    public static readonly PromotedApp App = new("com.fernhollow.brickstack", "Brick Stack",
        "Stack the bricks as high as you dare, then watch the tower fall.", "Play free", "bricks", ["#1D3557", "#E63946", "#F4A261"]);

    // Drawing and compressing the animation takes a while; every test shows the same one.
    private static readonly Lazy<byte[]> Animation = new(() => CreativeArt.AnimatedGif(App));

    public readonly DeviceFixture Device = new();
    public readonly List<string> Events = new();
    public readonly string Folder = Path.Combine(Path.GetTempPath(), $"webview-{Guid.NewGuid():N}");

    public WebViewFixture()
    {
        Directory.CreateDirectory(Folder);
        PagePath = Write("page.html", HostPageTemplate.Render(App));
        ContentPath = Path.Combine(Folder, "content.gif");
        File.WriteAllBytes(ContentPath, Animation.Value);
        Engine.CreateObject(WebViewBannerStandIn.ReceiverObjectName).AddComponent<Receiver>().Events = Events;
        Engine.CreateObject(WebViewInterstitialStandIn.ReceiverObjectName).AddComponent<Receiver>().Events = Events;
    }

    public Engine Engine => Device.Engine;

    public AndroidDevice Android => Device.Device;

    public string PagePath { get; }

    public string ContentPath { get; }

    public static string Content(string file) => JsonSerializer.Serialize(new Dictionary<string, string> { [HostPageReader.ContentSlot] = file });

    public string DisplayContent => Content(ContentPath);

    public string Write(string name, string text)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    public string WriteBytes(string name, byte[] bytes)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Shows an ad of the kind as the program does, through the native class.</summary>
    public void Show(WebViewAdKind kind, string id, string? page = null, string? content = null)
    {
        page ??= PagePath;
        content ??= DisplayContent;
        switch (kind)
        {
            case WebViewAdKind.Banner:
                Call(WebViewBannerStandIn.JavaClass, "ShowBanner", id, page, content);
                break;
            case WebViewAdKind.Interstitial:
                Call(WebViewInterstitialStandIn.JavaClass, "ShowInterstitial", id, page, content);
                break;
            default:
                Call(WebViewRewardedStandIn.JavaClass, "ShowRewarded", id, page, content, new Listener(Events));
                break;
        }
    }

    public void Call(string className, string method, params object?[] args)
    {
        using var native = new NativeClass(Android, className);
        native.CallStatic(method, args);
    }

    public WebViewAdScreen? ScreenOf(WebViewAdKind kind) => Android.Classes.Get<WebViewAdStandIn>(kind switch
    {
        WebViewAdKind.Banner => WebViewBannerStandIn.JavaClass,
        WebViewAdKind.Interstitial => WebViewInterstitialStandIn.JavaClass,
        _ => WebViewRewardedStandIn.JavaClass,
    }).Screen;

    public void RunSeconds(double seconds) => Engine.RunFrames((int)Math.Ceiling(seconds * 60));

    /// <summary>A press and release on the button, over three frames.</summary>
    public void Click(Button button) => Device.Click(button);

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    /// <summary>What the program's receiver objects do with the messages: record them.</summary>
    private sealed class Receiver : Component, INativeMessageReceiver
    {
        private static readonly NativeMessageTable Messages = NativeMessageTable.For<Receiver>(
        [
            .. new[] { "OnBannerShown", "OnBannerFailedToShow", "OnBannerClicked", "OnBannerOverriden", "OnBannerUnloaded", "OnAdShown", "OnAdFailedToShow", "OnAdClicked", "OnAdHidden" }
                .Select(method => (method, (Action<Receiver, string>)((r, id) => r.Events.Add($"{method} {id}")))),
        ]);

        public NativeMessageTable NativeMessages => Messages;

        public List<string> Events { get; set; } = new();
    }

    /// <summary>The program's rewarded listener, as the native side sees it.</summary>
    public sealed class Listener(List<string> events) : NativeListener(WebViewRewardedStandIn.ListenerInterface)
    {
        public void OnAdEventReceived(string adId, string eventId, string data) => events.Add($"{eventId} {data} {adId}".Replace("  ", " "));
    }
}
