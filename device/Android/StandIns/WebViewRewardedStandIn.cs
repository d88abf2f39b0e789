using Device.Android.WebViews;

namespace Device.Android.StandIns;

/// <summary>
/// "com.fernhollow.crosspromotion.WebViewRewarded": "ShowRewarded"(id, host page, display content,
/// listener) covers the screen with the promotion and reports to the listener, an object that
/// implements "com.fernhollow.crosspromotion.WebViewAdEventListner", through
/// "OnAdEventReceived"(id, event, data): "shown" with "true" or "false", "click" for every click, and
/// "hidden" with whether the reward was earned. The listener is called on the main thread at the
/// next frame.
/// </summary>
public sealed class WebViewRewardedStandIn : WebViewAdStandIn
{
    public const string JavaClass = "com.fernhollow.crosspromotion.WebViewRewarded";
    public const string ListenerInterface = "com.fernhollow.crosspromotion.WebViewAdEventListner";
    public const string ListenerMethod = "OnAdEventReceived";

    public WebViewRewardedStandIn(AndroidDevice device)
        : base(device, JavaClass, WebViewAdKind.Rewarded)
    {
        Method("ShowRewarded", args =>
        {
            var id = AdId(args.Expect(4));
            var listener = args.Listener(3) ?? throw new NativeInteropException("java.lang.NullPointerException: ShowRewarded was given no listener");
            if (listener.InterfaceName != ListenerInterface)
                throw new NativeInteropException($"java.lang.ClassCastException: {listener.InterfaceName} cannot be cast to {ListenerInterface}");
            void Report(string eventId, string data) => Device.Messages.Post(() => listener.Invoke(Device, ListenerMethod, id, eventId, data));
            var screen = Present(id, args.String(1), args.String(2), () => Report("click", ""), earned => Report("hidden", earned ? "true" : "false"));
            if (screen is null)
            {
                Report("shown", "false");
                return;
            }
            Screen = screen;
            Report("shown", "true");
        });
    }
}
