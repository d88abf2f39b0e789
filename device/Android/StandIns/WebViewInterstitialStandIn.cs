using Device.Android.WebViews;

namespace Device.Android.StandIns;

/// <summary>
/// "com.fernhollow.crosspromotion.WebViewInterstitial": "ShowInterstitial"(id, host page, display
/// content) covers the screen with the promotion and reports to "core_CrossPromo_Interstitials":
/// "OnAdShown" or "OnAdFailedToShow", "OnAdClicked" for every click, "OnAdHidden" when it is closed.
/// </summary>
public sealed class WebViewInterstitialStandIn : WebViewAdStandIn
{
    public const string JavaClass = "com.fernhollow.crosspromotion.WebViewInterstitial";
    public const string ReceiverObjectName = "core_CrossPromo_Interstitials";

    public WebViewInterstitialStandIn(AndroidDevice device)
        : base(device, JavaClass, WebViewAdKind.Interstitial)
    {
        Method("ShowInterstitial", args =>
        {
            var id = AdId(args.Expect(3));
            var screen = Present(id, args.String(1), args.String(2), () => Send("OnAdClicked", id), _ => Send("OnAdHidden", id));
            if (screen is null)
            {
                Send("OnAdFailedToShow", id);
                return;
            }
            Screen = screen;
            Send("OnAdShown", id);
        });
    }

    private void Send(string method, string id) => Device.Messages.Send(ReceiverObjectName, method, id);
}
