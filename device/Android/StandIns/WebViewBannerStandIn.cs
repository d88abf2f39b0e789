using Device.Android.WebViews;
using Platform.Diagnostics;
using Platform.UI;

namespace Device.Android.StandIns;

/// <summary>
/// "com.fernhollow.crosspromotion.WebViewBanner": one banner at a time at the bottom of the screen.
/// "ShowBanner"(id, host page, display content) reports "OnBannerShown" or "OnBannerFailedToShow";
/// showing another banner while one is loaded replaces it and reports "OnBannerOverriden" for the
/// old one; a click reports "OnBannerClicked"; "HideBanner" takes it off screen and "UnloadBanner"
/// unloads it, reporting "OnBannerUnloaded". Every report goes to "core_CrossPromo_banners" with the
/// banner's identifier. A banner shown under a popup or a full-screen ad, which nobody would see,
/// waits off screen and reports "OnBannerShown" once the game is in view again.
/// </summary>
public sealed class WebViewBannerStandIn : WebViewAdStandIn
{
    public const string JavaClass = "com.fernhollow.crosspromotion.WebViewBanner";
    public const string ReceiverObjectName = "core_CrossPromo_banners";

    public WebViewBannerStandIn(AndroidDevice device)
        : base(device, JavaClass, WebViewAdKind.Banner)
    {
        Method("ShowBanner", args => Show(AdId(args.Expect(3)), args.String(1), args.String(2)));
        Method("HideBanner", args =>
        {
            args.Expect(0);
            hiddenBeforeSeen = true;
            if (Screen is { IsOpen: true } screen)
            {
                screen.SceneObject.SetActive(false);
                Log(LogLevel.Info, $"banner {screen.AdId} hidden.");
            }
        });
        Method("UnloadBanner", args =>
        {
            args.Expect(0);
            if (LoadedId is not { } id)
                return;
            Screen?.Remove();
            Screen = null;
            LoadedId = null;
            Log(LogLevel.Info, $"banner {id} unloaded.");
            Send("OnBannerUnloaded", id);
        });
    }

    /// <summary>The identifier of the banner loaded now (shown or hidden), or null.</summary>
    public string? LoadedId { get; private set; }

    public bool IsVisible => Screen is { IsOpen: true } screen && screen.SceneObject.ActiveSelf;

    private void Show(string id, string? hostPagePath, string? displayContent)
    {
        if (LoadedId is { } previous)
        {
            Screen?.Remove();
            Screen = null;
            LoadedId = null;
            if (previous != id)
            {
                Log(LogLevel.Info, $"banner {previous} replaced by {id}.");
                Send("OnBannerOverriden", previous);
            }
        }
        var screen = Screen = Present(id, hostPagePath, displayContent, () => Send("OnBannerClicked", id), _ => { });
        if (screen is null)
        {
            Send("OnBannerFailedToShow", id);
            return;
        }
        LoadedId = id;
        var modals = ModalWindows.For(Device.Engine);
        if (!modals.AnyOpen)
        {
            Send("OnBannerShown", id);
            return;
        }
        screen.SceneObject.SetActive(false);
        hiddenBeforeSeen = false;
        Log(LogLevel.Info, $"banner {id} waits for the window over the game to close.");
        modals.WhenUncovered(() =>
        {
            if (Screen != screen || !screen.IsOpen || hiddenBeforeSeen)
                return;
            screen.SceneObject.SetActive(true);
            Send("OnBannerShown", id);
        });
    }

    // A banner taken off screen before it was ever seen is not shown when the window over the game closes.
    private bool hiddenBeforeSeen;

    private void Send(string method, string id) => Device.Messages.Send(ReceiverObjectName, method, id);
}
