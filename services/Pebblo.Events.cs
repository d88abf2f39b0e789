namespace Services;

// The facade's class-level events. Their listeners live in the run's ad events, so a fresh run
// starts with none and subscribers may attach before the facade starts; outside a run nothing
// could raise them, and adding or removing a listener does nothing.
public sealed partial class Pebblo
{
    private static PebbloAdEvents? Events => PebbloAdEvents.Current;

    /// <summary>A rewarded video was watched to its end: the reward is earned.</summary>
    public static event Action? VideoSuccessEvent { add => Events?.VideoSuccess.Add(value); remove => Events?.VideoSuccess.Remove(value); }

    /// <summary>No rewarded video could be shown, or it failed to play.</summary>
    public static event Action? VideoFailEvent { add => Events?.VideoFail.Add(value); remove => Events?.VideoFail.Remove(value); }

    /// <summary>A rewarded video was closed without reward.</summary>
    public static event Action? VideoCancelEvent { add => Events?.VideoCancel.Add(value); remove => Events?.VideoCancel.Remove(value); }

    public static event Action? VideoDisplayEvent { add => Events?.VideoDisplay.Add(value); remove => Events?.VideoDisplay.Remove(value); }

    public static event Action? VideoClickEvent { add => Events?.VideoClick.Add(value); remove => Events?.VideoClick.Remove(value); }

    public static event Action? InterstitialCloseEvent { add => Events?.InterstitialClose.Add(value); remove => Events?.InterstitialClose.Remove(value); }

    public static event Action? InterstitialDisplayEvent { add => Events?.InterstitialDisplay.Add(value); remove => Events?.InterstitialDisplay.Remove(value); }

    public static event Action? InterstitialClickEvent { add => Events?.InterstitialClick.Add(value); remove => Events?.InterstitialClick.Remove(value); }

    /// <summary>An interstitial failed to show, or none was available.</summary>
    public static event Action? InterstitialFailEvent { add => Events?.InterstitialFail.Add(value); remove => Events?.InterstitialFail.Remove(value); }

    /// <summary>The provider reports a banner shown, or a cross-promotion banner is shown.</summary>
    public static event Action? BannerDisplayEvent { add => Events?.BannerDisplay.Add(value); remove => Events?.BannerDisplay.Remove(value); }

    /// <summary>The app came back to the foreground after it had been paused.</summary>
    public static event Action? BackFromBackgroundEvent { add => Events?.BackFromBackground.Add(value); remove => Events?.BackFromBackground.Remove(value); }

    /// <summary>Declared for game-service sign-in; nothing raises it.</summary>
    public static event Action? LoginInGCSuccessfullEvent { add => Events?.LoginInGCSuccessfull.Add(value); remove => Events?.LoginInGCSuccessfull.Remove(value); }

    /// <summary>Declared for game-service sign-in; nothing raises it.</summary>
    public static event Action? LoginInGCFailEvent { add => Events?.LoginInGCFail.Add(value); remove => Events?.LoginInGCFail.Remove(value); }

    /// <summary>Declared for game-service sign-in; nothing raises it.</summary>
    public static event Action? LoggedOutGC { add => Events?.LoggedOutGC.Add(value); remove => Events?.LoggedOutGC.Remove(value); }
}
