namespace Device.Android.WebViews;

/// <summary>How a web-view ad sits on screen: a strip at the bottom, or the whole screen with a close button.</summary>
public enum WebViewAdKind
{
    Banner,
    Interstitial,

    /// <summary>Full screen; closing it earns the reward once it has been on screen for <see cref="WebViewAdScreen.RewardSeconds"/>.</summary>
    Rewarded,
}
