namespace Device.Android.WebViews;

/// <summary>What a scripted viewer does with one web-view ad.</summary>
public enum WebViewAdAnswer
{
    /// <summary>The ad is shown and left on screen.</summary>
    Shown,

    /// <summary>Shown, and closed once it has been on screen long enough: a second for an interstitial, until the reward for a rewarded ad.</summary>
    Closed,

    /// <summary>Shown, its call to action clicked after one frame, then closed as <see cref="Closed"/>.</summary>
    Clicked,

    /// <summary>Shown and closed after one frame: a rewarded ad earns nothing.</summary>
    Skipped,

    /// <summary>The show fails as if the page could not be loaded.</summary>
    Failed,
}
