/*
 * Turns plug-in calls into requests to the simulated ad network, and the network's reports back
 * into plug-in events. Init has to finish first: until its scheduled step sets IsInitialized,
 * loads and shows are answered with a posted NotInitialized error. Each load hands the network the
 * same Listener, which sorts reports by ad format and raises the matching events. One field per
 * format holds the current ad, and the ready checks and show methods read those fields.
 * Interstitials and banners load on request, while the rewarded slot is refilled by LoadVideo
 * after start-up, a close, a failure or an expiry.
 */
using Device.Android;
using Platform.Core;
using Platform.Diagnostics;

namespace Device.Ads.IronSource;

/// <summary>
/// The IronSource mediation plug-in of one engine, serving its ads from the simulated network. The
/// app loads interstitials itself; rewarded videos the plug-in loads by itself once initialized,
/// again after every show, and again some seconds after a failure or an expiry, announcing each
/// change of availability. One banner at a time appears as soon as it has loaded. Placements the
/// policy lists as capped cannot show.
/// </summary>
/// <remarks>
/// Main thread only. Every callback arrives on the main thread at the start of a later frame. Every
/// call is recorded in the device's call log under <see cref="CallLogName"/>.
/// </remarks>
public sealed class IronSourcePlugin
{
    public const string CallLogName = "IronSource";
    /// <summary>
    /// These three names are both the ad units passed to Network.Load and, through AdUnitOf, the
    /// ones in impression data, so the two agree.
    /// </summary>
    public const string InterstitialAdUnit = "interstitial";
    public const string RewardedAdUnit = "rewarded_video";
    public const string BannerAdUnit = "banner";

    private readonly Engine engine;
    private readonly Dictionary<string, string> metaData = new(StringComparer.Ordinal);
    private readonly Listener listener;
    /// <summary>
    /// The latest ad requested for each format, null before the first load. An interstitial or
    /// video stays here after it has closed, failed or expired, so check its state and not only for
    /// null.
    /// </summary>
    private SimulatedAd? interstitial;
    private SimulatedAd? video;
    private SimulatedAd? banner;
    /// <summary>
    /// The availability last told to the app. Null equals neither true nor false, so the first
    /// announcement goes out even when it is false.
    /// </summary>
    private bool? announcedAvailability;
    /// <summary>
    /// Set by Init and never cleared; it blocks a second Init during the wait in which
    /// IsInitialized is still false.
    /// </summary>
    private bool starting;

    public IronSourcePlugin(Engine engine)
    {
        this.engine = engine;
        listener = new Listener(this);
    }

    public static IronSourcePlugin For(Engine engine) => engine.GetSystem<IronSourcePlugin>();

    public static IronSourcePlugin Current => For(Engine.Required);

    public bool IsInitialized { get; private set; }

    public string AppKey { get; private set; } = "";

    /// <summary>The consent last set, or null when none was.</summary>
    public bool? Consent { get; private set; }

    /// <summary>Whether the reward is reported to the app (true) or only to the publisher's server.</summary>
    public bool ClientSideCallbacks { get; private set; }

    /// <summary>
    /// A live view of the dictionary: later SetMetaData calls show through it, and a repeated key
    /// keeps the last value.
    /// </summary>
    public IReadOnlyDictionary<string, string> MetaData => metaData;

    public IronSourceSegment? Segment { get; private set; }

    public bool IsAppPaused { get; private set; }

    /// <summary>The banner on screen or hidden, or null.</summary>
    public SimulatedAd? Banner => banner;

    /// <summary>
    /// Raised for all three formats; the data's AdUnit tells them apart.
    /// </summary>
    public event Action<IronSourceImpressionData>? ImpressionSuccess;

    public event Action<string>? SegmentReceived;

    public event Action? InterstitialAdReady;

    public event Action<IronSourceError>? InterstitialAdLoadFailed;

    public event Action? InterstitialAdOpened;

    public event Action? InterstitialAdShowSucceeded;

    public event Action<IronSourceError>? InterstitialAdShowFailed;

    public event Action? InterstitialAdClicked;

    public event Action? InterstitialAdClosed;

    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action? RewardedVideoAdOpened;

    public event Action? RewardedVideoAdStarted;

    /// <summary>
    /// Raised only from OnRewarded, so a video that closes without a reward does not raise it.
    /// </summary>
    public event Action? RewardedVideoAdEnded;

    public event Action<IronSourcePlacement>? RewardedVideoAdRewarded;

    public event Action<IronSourceError>? RewardedVideoAdShowFailed;

    public event Action? RewardedVideoAdClosed;

    public event Action? BannerAdLoaded;

    public event Action<IronSourceError>? BannerAdLoadFailed;

    public event Action? BannerAdClicked;

    public event Action? BannerAdScreenPresented;

    public event Action? BannerAdScreenDismissed;

    public event Action? BannerAdLeftApplication;

    private SimulatedAdNetwork Network => SimulatedAdNetwork.For(engine);

    /// <summary>Starts the plug-in with the app's key; rewarded videos start loading once it is up. A second call is ignored.</summary>
    public void Init(string appKey)
    {
        Record(nameof(Init), appKey);
        if (IsInitialized || starting)
        {
            Log("Init: already started; the call is ignored.");
            return;
        }
        starting = true;
        AppKey = appKey;
        Network.Schedule(Network.Policy.SdkStartSeconds, () =>
        {
            // Set before the event and the load below, so a SegmentReceived handler can already
            // load ads.
            IsInitialized = true;
            Log($"initialized with app key '{appKey}'.");
            // The segment is read when this step runs, not when Init was called, so one set during
            // the wait is announced here, and of several only the last.
            if (Segment is { } segment)
                SegmentReceived?.Invoke(segment.SegmentName);
            LoadVideo();
        });
    }

    public void SetClientSideCallbacks(bool enabled)
    {
        Record(nameof(SetClientSideCallbacks), enabled);
        ClientSideCallbacks = enabled;
    }

    public void SetConsent(bool consent)
    {
        Record(nameof(SetConsent), consent);
        Consent = consent;
    }

    public void SetMetaData(string key, string value)
    {
        Record(nameof(SetMetaData), key, value);
        metaData[key] = value;
    }

    /// <summary>Reports the user segment; <see cref="SegmentReceived"/> announces it once the plug-in is up.</summary>
    public void SetSegment(IronSourceSegment segment)
    {
        Record(nameof(SetSegment), segment.SegmentName, segment.CustomProperties.Count);
        Segment = segment;
        // Before start-up the segment is only stored, because Init's scheduled step announces it.
        // Afterwards each call posts its own announcement with the segment it was given.
        if (IsInitialized)
            Network.Post(() => SegmentReceived?.Invoke(segment.SegmentName));
    }

    public void OnApplicationPause(bool paused)
    {
        Record(nameof(OnApplicationPause), paused);
        IsAppPaused = paused;
    }

    public void LoadInterstitial()
    {
        Record(nameof(LoadInterstitial));
        if (!IsInitialized)
        {
            // Posted rather than raised here, so the app's handler does not run inside its own
            // call to LoadInterstitial.
            Network.Post(() => InterstitialAdLoadFailed?.Invoke(IronSourceError.From(AdError.NotInitialized)));
            return;
        }
        // The answer still to come serves this call too, so a repeated request gets no event of
        // its own.
        if (interstitial?.State == SimulatedAdState.Loading)
            return;
        // An ad in hand is announced again instead of being replaced, so the caller still gets an
        // answer and no second request is made.
        if (interstitial is { IsLoaded: true })
        {
            Network.Post(() => InterstitialAdReady?.Invoke());
            return;
        }
        // The listener does not compare interstitials with this field, so late reports of a
        // replaced one still raise events.
        interstitial = Network.Load(AdFormat.Interstitial, InterstitialAdUnit, listener);
    }

    /// <summary>
    /// Ignores placement caps: an ad can be ready here and still be refused by ShowInterstitial for
    /// a capped placement.
    /// </summary>
    public bool IsInterstitialReady() => IsInitialized && interstitial is { IsLoaded: true };

    public bool IsInterstitialPlacementCapped(string placementName) => IsCapped(placementName);

    /// <summary>
    /// The callback only reports a refusal made in Show; a failure after the network has taken the
    /// ad arrives through the listener's OnShowFailed.
    /// </summary>
    public void ShowInterstitial(string placementName) =>
        Show(nameof(ShowInterstitial), interstitial, placementName, error => InterstitialAdShowFailed?.Invoke(error));

    public bool IsRewardedVideoAvailable() => IsInitialized && video is { IsLoaded: true };

    public bool IsRewardedVideoPlacementCapped(string placementName) => IsCapped(placementName);

    public void ShowRewardedVideo(string placementName) =>
        Show(nameof(ShowRewardedVideo), video, placementName, error => RewardedVideoAdShowFailed?.Invoke(error));

    /// <summary>Loads a banner, replacing the previous one; it appears at <paramref name="position"/> as soon as it has loaded.</summary>
    public void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position)
    {
        Record(nameof(LoadBanner), size.ToString(), position.ToString());
        if (!IsInitialized)
        {
            Network.Post(() => BannerAdLoadFailed?.Invoke(IronSourceError.From(AdError.NotInitialized)));
            return;
        }
        // The old banner goes first, which keeps the plug-in to one. If its load answer still
        // arrives, the listener drops it because the field no longer holds that ad.
        if (banner is not null)
            Network.DestroyBanner(banner);
        banner = Network.Load(AdFormat.Banner, BannerAdUnit, listener);
    }

    public void DisplayBanner()
    {
        Record(nameof(DisplayBanner));
        // A banner that is still loading needs no call here, since OnLoaded displays it by itself.
        if (banner is { State: SimulatedAdState.Loaded })
            Network.DisplayBanner(banner);
    }

    public void HideBanner()
    {
        Record(nameof(HideBanner));
        if (banner is not null)
            Network.HideBanner(banner);
    }

    public void DestroyBanner()
    {
        Record(nameof(DestroyBanner));
        if (banner is not null)
            Network.DestroyBanner(banner);
        // With the field empty, a load answer that arrives later for the destroyed banner matches
        // nothing and is dropped.
        banner = null;
    }

    /// <summary>Shows a loaded full-screen ad; one that cannot show fails through <paramref name="showFailed"/> a frame later.</summary>
    private void Show(string method, SimulatedAd? ad, string placementName, Action<IronSourceError> showFailed)
    {
        Record(method, placementName);
        // The first failed test decides the error: start-up, then cap, then loaded ad. A capped
        // placement with no ad loaded therefore reports 602 and not 509, and before start-up both
        // report 600.
        var problem = !IsInitialized ? AdError.NotInitialized : IsCapped(placementName) ? AdError.PlacementCapped : ad is { IsLoaded: true } ? null : AdError.NotReady;
        if (problem is not null)
        {
            Network.Post(() => showFailed(IronSourceError.From(problem)));
            return;
        }
        // The ad cannot be null here, because a null ad has already been given NotReady above.
        Network.Show(ad!, placementName);
    }

    /// <summary>
    /// The match is exact and case-sensitive; with the policy's default empty list no placement is
    /// capped.
    /// </summary>
    private bool IsCapped(string placementName) => Network.Policy.CappedPlacements.Contains(placementName, StringComparer.Ordinal);

    private void LoadVideo()
    {
        // Delayed reloads and closes can both ask for a video, so one that is loading, loaded or
        // on screen is kept. OnClosed can refill the slot only if the closed ad has left Showing
        // by then.
        if (video is { State: SimulatedAdState.Loading or SimulatedAdState.Loaded or SimulatedAdState.Showing })
            return;
        video = Network.Load(AdFormat.Rewarded, RewardedAdUnit, listener);
    }

    /// <summary>
    /// The wait is the same after each failure, 5 seconds under the default policy, and LoadVideo
    /// checks the slot again when it ends.
    /// </summary>
    private void ReloadVideoLater() => Network.Schedule(Network.Policy.AutoReloadSeconds, LoadVideo);

    private void AnnounceAvailability(bool available)
    {
        if (announcedAvailability == available)
            return;
        // Stored before the event, so a nested announcement from a handler is compared with the
        // new value.
        announcedAvailability = available;
        RewardedVideoAvailabilityChanged?.Invoke(available);
    }

    /// <summary>
    /// Callers record before their own checks, so ignored and refused calls appear in the log too.
    /// </summary>
    private void Record(string method, params object?[] args) =>
        AndroidDevice.For(engine).Calls.Add(new NativeCall(NativeCallKind.Static, CallLogName, method, args));

    private void Log(string message) => engine.Log.Write(LogLevel.Info, $"IronSource: {message}");

    private static string AdUnitOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialAdUnit,
        AdFormat.Rewarded => RewardedAdUnit,
        _ => BannerAdUnit,
    };

    /// <summary>Turns the network's reports into the plug-in's callbacks, by the kind of ad.</summary>
    private sealed class Listener(IronSourcePlugin plugin) : AdListener
    {
        public override void OnLoaded(SimulatedAd ad)
        {
            switch (ad.Format)
            {
                case AdFormat.Interstitial:
                    plugin.InterstitialAdReady?.Invoke();
                    break;
                case AdFormat.Rewarded:
                    plugin.AnnounceAvailability(true);
                    break;
                default:
                    // Only the banner now in the field may appear; an answer for a replaced or
                    // destroyed one ends here without an event.
                    if (plugin.banner != ad)
                        return;
                    // Displayed before the event, so a BannerAdLoaded handler that calls
                    // HideBanner acts after the display request and not ahead of it.
                    plugin.Network.DisplayBanner(ad);
                    plugin.BannerAdLoaded?.Invoke();
                    break;
            }
        }

        public override void OnLoadFailed(SimulatedAd ad, AdError error)
        {
            switch (ad.Format)
            {
                case AdFormat.Interstitial:
                    plugin.InterstitialAdLoadFailed?.Invoke(IronSourceError.From(error));
                    break;
                case AdFormat.Rewarded:
                    // Repeated failures announce false only once, but each one schedules another
                    // try, so loading goes on until a request fills.
                    plugin.AnnounceAvailability(false);
                    plugin.ReloadVideoLater();
                    break;
                default:
                    if (plugin.banner == ad)
                        plugin.BannerAdLoadFailed?.Invoke(IronSourceError.From(error));
                    break;
            }
        }

        public override void OnExpired(SimulatedAd ad)
        {
            // An expired interstitial just stops being ready; a video's expiry shows in its availability.
            if (ad.Format != AdFormat.Rewarded)
                return;
            plugin.AnnounceAvailability(false);
            plugin.ReloadVideoLater();
        }

        public override void OnShown(SimulatedAd ad)
        {
            // A banner matches neither branch, as BannerAdLoaded has already told the app about
            // it.
            if (ad.Format == AdFormat.Interstitial)
            {
                plugin.InterstitialAdOpened?.Invoke();
                plugin.InterstitialAdShowSucceeded?.Invoke();
            }
            else if (ad.Format == AdFormat.Rewarded)
            {
                plugin.RewardedVideoAdOpened?.Invoke();
                plugin.RewardedVideoAdStarted?.Invoke();
                // The video on screen cannot be shown a second time, so availability drops now and
                // returns when the next one has loaded.
                plugin.AnnounceAvailability(false);
            }
        }

        public override void OnShowFailed(SimulatedAd ad, AdError error)
        {
            if (ad.Format == AdFormat.Interstitial)
            {
                plugin.InterstitialAdShowFailed?.Invoke(IronSourceError.From(error));
            }
            else if (ad.Format == AdFormat.Rewarded)
            {
                plugin.RewardedVideoAdShowFailed?.Invoke(IronSourceError.From(error));
                plugin.AnnounceAvailability(false);
                // Only failures reported by the network reach this point; a show refused in Show
                // changes neither availability nor the reload schedule.
                plugin.ReloadVideoLater();
            }
        }

        public override void OnClicked(SimulatedAd ad)
        {
            // A click on a rewarded video raises nothing, as the plug-in has no event for it.
            if (ad.Format == AdFormat.Interstitial)
            {
                plugin.InterstitialAdClicked?.Invoke();
            }
            else if (ad.Format == AdFormat.Banner)
            {
                // A banner's click opens its landing page over the app, which then leaves for the store.
                plugin.BannerAdClicked?.Invoke();
                plugin.BannerAdScreenPresented?.Invoke();
                plugin.BannerAdLeftApplication?.Invoke();
                plugin.BannerAdScreenDismissed?.Invoke();
            }
        }

        public override void OnRewarded(SimulatedAd ad, AdReward reward)
        {
            plugin.RewardedVideoAdEnded?.Invoke();
            // Read when the reward arrives, and false by default: the app must call
            // SetClientSideCallbacks(true) before the video ends, or it gets the ended event
            // without a reward.
            if (plugin.ClientSideCallbacks)
                plugin.RewardedVideoAdRewarded?.Invoke(new IronSourcePlacement(ad.Placement, reward.Label, reward.Amount));
            else
                plugin.Log($"reward of placement '{ad.Placement}' reported to the server only: client-side callbacks are off.");
        }

        public override void OnClosed(SimulatedAd ad)
        {
            if (ad.Format == AdFormat.Interstitial)
            {
                plugin.InterstitialAdClosed?.Invoke();
            }
            else if (ad.Format == AdFormat.Rewarded)
            {
                plugin.RewardedVideoAdClosed?.Invoke();
                // After a close the next video is requested at once, without the delay used after
                // a failure and whether or not a reward was granted.
                plugin.LoadVideo();
            }
        }

        /// <summary>
        /// For a network named "Net" and a banner, the instance name is "Net banner" and the
        /// instance id becomes "net-banner".
        /// </summary>
        public override void OnImpression(SimulatedAd ad, AdImpression impression) =>
            plugin.ImpressionSuccess?.Invoke(new IronSourceImpressionData(impression, AdUnitOf(ad.Format), $"{impression.NetworkName} {AdUnitOf(ad.Format)}"));
    }
}
