using Services.Mechanisms;

namespace Services;

// The facade's class-level events. Their handlers live in the running engine's ads state, so a
// fresh engine starts with none and subscribers may attach before the facade starts.
public sealed partial class Pebblo
{
    private static AdsState Ads => AdsState.Current;

    /// <summary>A rewarded video was watched to its end: the reward is earned.</summary>
    public static event Action? VideoSuccessEvent { add => EventField.Combine(ref Ads.VideoSuccess, value); remove => EventField.Remove(ref Ads.VideoSuccess, value); }

    /// <summary>No rewarded video could be shown, or it failed to play.</summary>
    public static event Action? VideoFailEvent { add => EventField.Combine(ref Ads.VideoFail, value); remove => EventField.Remove(ref Ads.VideoFail, value); }

    /// <summary>A rewarded video was closed without reward.</summary>
    public static event Action? VideoCancelEvent { add => EventField.Combine(ref Ads.VideoCancel, value); remove => EventField.Remove(ref Ads.VideoCancel, value); }

    public static event Action? VideoDisplayEvent { add => EventField.Combine(ref Ads.VideoDisplay, value); remove => EventField.Remove(ref Ads.VideoDisplay, value); }

    public static event Action? VideoClickEvent { add => EventField.Combine(ref Ads.VideoClick, value); remove => EventField.Remove(ref Ads.VideoClick, value); }

    public static event Action? InterstitialCloseEvent { add => EventField.Combine(ref Ads.InterstitialClose, value); remove => EventField.Remove(ref Ads.InterstitialClose, value); }

    public static event Action? InterstitialDisplayEvent { add => EventField.Combine(ref Ads.InterstitialDisplay, value); remove => EventField.Remove(ref Ads.InterstitialDisplay, value); }

    public static event Action? InterstitialClickEvent { add => EventField.Combine(ref Ads.InterstitialClick, value); remove => EventField.Remove(ref Ads.InterstitialClick, value); }

    /// <summary>An interstitial failed to show, or none was available.</summary>
    public static event Action? InterstitialFailEvent { add => EventField.Combine(ref Ads.InterstitialFail, value); remove => EventField.Remove(ref Ads.InterstitialFail, value); }

    /// <summary>The provider reports a banner shown, or a cross-promotion banner is shown.</summary>
    public static event Action? BannerDisplayEvent { add => EventField.Combine(ref Ads.BannerDisplay, value); remove => EventField.Remove(ref Ads.BannerDisplay, value); }

    /// <summary>The app came back to the foreground after it had been paused.</summary>
    public static event Action? BackFromBackgroundEvent { add => EventField.Combine(ref Ads.BackFromBackground, value); remove => EventField.Remove(ref Ads.BackFromBackground, value); }

    /// <summary>Declared for game-service sign-in; nothing raises it.</summary>
    public static event Action? LoginInGCSuccessfullEvent { add => EventField.Combine(ref Ads.LoginInGCSuccessfull, value); remove => EventField.Remove(ref Ads.LoginInGCSuccessfull, value); }

    /// <summary>Declared for game-service sign-in; nothing raises it.</summary>
    public static event Action? LoginInGCFailEvent { add => EventField.Combine(ref Ads.LoginInGCFail, value); remove => EventField.Remove(ref Ads.LoginInGCFail, value); }

    /// <summary>Declared for game-service sign-in; nothing raises it.</summary>
    public static event Action? LoggedOutGC { add => EventField.Combine(ref Ads.LoggedOutGC, value); remove => EventField.Remove(ref Ads.LoggedOutGC, value); }
}
