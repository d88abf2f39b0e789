using Device.Android.WebViews;
using Platform.Diagnostics;

namespace Device.Android.StandIns;

/// <summary>
/// "com.fernhollow.crosspromotion.WebViewBanner": one banner at a time at the bottom of the screen.
/// "ShowBanner"(id, host page, display content) reports "OnBannerShown" or "OnBannerFailedToShow";
/// showing another banner while one is loaded replaces it and reports "OnBannerOverriden" for the
/// old one; a click reports "OnBannerClicked"; "HideBanner" takes it off screen and "UnloadBanner"
/// unloads it, reporting "OnBannerUnloaded". Every report goes to "core_CrossPromo_banners" with the
/// banner's identifier.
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
        Screen = Present(id, hostPagePath, displayContent, () => Send("OnBannerClicked", id), _ => { });
        if (Screen is null)
        {
            Send("OnBannerFailedToShow", id);
            return;
        }
        LoadedId = id;
        Send("OnBannerShown", id);
    }

    private void Send(string method, string id) => Device.Messages.Send(ReceiverObjectName, method, id);
}
