using Device.Android;
using Platform.Core;
using Platform.Diagnostics;

namespace Device.Ads.MoPub;

/// <summary>
/// The MoPub mediation plug-in of one engine, serving its ads from the simulated network. The SDK
/// answers nothing until it is initialized; ad units must be set up for their kind of ad first.
/// One interstitial and one rewarded video can be loaded per ad unit, and one banner per unit,
/// which appears as soon as it has loaded.
/// </summary>
/// <remarks>
/// Main thread only. Every callback arrives on the main thread at the start of a later frame and
/// carries the ad unit's id. Every call is recorded in the device's call log under <see cref="CallLogName"/>.
/// </remarks>
public sealed class MoPubPlugin
{
    public const string CallLogName = "MoPub";

    /// <summary>What a rewarded request passes for latitude and longitude when it gives no location.</summary>
    public const double NoLocation = 99999;

    private readonly Engine engine;
    private readonly Dictionary<string, AdFormat> adUnits = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SimulatedAd> interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SimulatedAd> rewarded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SimulatedAd> banners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bannerWanted = new(StringComparer.Ordinal);
    private readonly Listener listener;
    private bool initializing;

    public MoPubPlugin(Engine engine)
    {
        this.engine = engine;
        listener = new Listener(this);
    }

    public static MoPubPlugin For(Engine engine) => engine.GetSystem<MoPubPlugin>();

    public static MoPubPlugin Current => For(Engine.Required);

    public bool IsSdkInitialized { get; private set; }

    /// <summary>The configuration the SDK was initialized with, or null.</summary>
    public MoPubSdkConfiguration? Configuration { get; private set; }

    /// <summary>Whether consent for the partners was granted (true), revoked (false), or never set (null).</summary>
    public bool? PartnerConsent { get; private set; }

    public event Action<string>? SdkInitialized;

    public event Action<string, MoPubImpressionData>? ImpressionTracked;

    public event Action<string>? InterstitialLoaded;

    /// <summary>An interstitial failed to load, or to show.</summary>
    public event Action<string, string>? InterstitialFailed;

    public event Action<string>? InterstitialShown;

    public event Action<string>? InterstitialClicked;

    public event Action<string>? InterstitialDismissed;

    public event Action<string>? InterstitialExpired;

    public event Action<string>? RewardedVideoLoaded;

    public event Action<string, string>? RewardedVideoFailed;

    public event Action<string>? RewardedVideoShown;

    public event Action<string, string, float>? RewardedVideoReceivedReward;

    public event Action<string>? RewardedVideoClosed;

    public event Action<string, string>? RewardedVideoFailedToPlay;

    public event Action<string>? RewardedVideoExpired;

    /// <summary>A banner loaded (and appeared); the second value is its height in density-independent units.</summary>
    public event Action<string, float>? BannerLoaded;

    public event Action<string, string>? BannerFailed;

    public event Action<string>? BannerClicked;

    private SimulatedAdNetwork Network => SimulatedAdNetwork.For(engine);

    /// <summary>Starts the SDK; <see cref="SdkInitialized"/> follows after the policy's start time. A second call is ignored.</summary>
    public void InitializeSdk(MoPubSdkConfiguration configuration)
    {
        Record(nameof(InitializeSdk), configuration.AdUnitId, configuration.LogLevel.ToString(), configuration.MediatedNetworks.Count);
        if (IsSdkInitialized || initializing)
        {
            Log("InitializeSdk: the SDK is already started; the call is ignored.");
            return;
        }
        initializing = true;
        Configuration = configuration;
        Network.Schedule(Network.Policy.SdkStartSeconds, () =>
        {
            IsSdkInitialized = true;
            Log($"SDK initialized with {configuration.MediatedNetworks.Count} mediated network(s), log level {configuration.LogLevel}.");
            SdkInitialized?.Invoke(configuration.AdUnitId);
        });
    }

    public void LoadBannerPluginsForAdUnits(string[] adUnitIds) => SetUp(nameof(LoadBannerPluginsForAdUnits), adUnitIds, AdFormat.Banner);

    public void LoadInterstitialPluginsForAdUnits(string[] adUnitIds) => SetUp(nameof(LoadInterstitialPluginsForAdUnits), adUnitIds, AdFormat.Interstitial);

    public void LoadRewardedVideoPluginsForAdUnits(string[] adUnitIds) => SetUp(nameof(LoadRewardedVideoPluginsForAdUnits), adUnitIds, AdFormat.Rewarded);

    public void GrantConsent()
    {
        Record(nameof(GrantConsent));
        PartnerConsent = true;
    }

    public void RevokeConsent()
    {
        Record(nameof(RevokeConsent));
        PartnerConsent = false;
    }

    public void RequestInterstitialAd(string adUnitId, string keywords = "", string userDataKeywords = "")
    {
        Record(nameof(RequestInterstitialAd), adUnitId, keywords, userDataKeywords);
        Request(adUnitId, AdFormat.Interstitial, interstitials, (unit, error) => InterstitialFailed?.Invoke(unit, error), unit => InterstitialLoaded?.Invoke(unit));
    }

    public bool IsInterstitialReady(string adUnitId) => IsSdkInitialized && interstitials.TryGetValue(adUnitId, out var ad) && ad.IsLoaded;

    public void ShowInterstitialAd(string adUnitId)
    {
        Record(nameof(ShowInterstitialAd), adUnitId);
        ShowFullScreen(adUnitId, AdFormat.Interstitial, interstitials, (unit, error) => InterstitialFailed?.Invoke(unit, error));
    }

    /// <param name="latitude">With <paramref name="longitude"/>, where the player is; <see cref="NoLocation"/> gives none.</param>
    public void RequestRewardedVideo(string adUnitId, IReadOnlyList<object>? mediationSettings = null, string? keywords = null, string? userDataKeywords = null,
        double latitude = NoLocation, double longitude = NoLocation, string? customerId = null)
    {
        Record(nameof(RequestRewardedVideo), adUnitId, mediationSettings?.Count ?? 0, keywords, userDataKeywords, latitude, longitude, customerId);
        Request(adUnitId, AdFormat.Rewarded, rewarded, (unit, error) => RewardedVideoFailed?.Invoke(unit, error), unit => RewardedVideoLoaded?.Invoke(unit));
    }

    public bool HasRewardedVideo(string adUnitId) => IsSdkInitialized && rewarded.TryGetValue(adUnitId, out var ad) && ad.IsLoaded;

    public void ShowRewardedVideo(string adUnitId, string? customData = null)
    {
        Record(nameof(ShowRewardedVideo), adUnitId, customData);
        ShowFullScreen(adUnitId, AdFormat.Rewarded, rewarded, (unit, error) => RewardedVideoFailedToPlay?.Invoke(unit, error));
    }

    /// <summary>Requests a banner for the unit; it appears at <paramref name="position"/> as soon as it has loaded, replacing the unit's previous one.</summary>
    public void RequestBanner(string adUnitId, MoPubAdPosition position, MoPubMaxAdSize maxAdSize, string keywords = "", string userDataKeywords = "")
    {
        Record(nameof(RequestBanner), adUnitId, position.ToString(), maxAdSize.ToString(), keywords, userDataKeywords);
        if (!CanServe(adUnitId, AdFormat.Banner, out var problem))
        {
            Network.Post(() => BannerFailed?.Invoke(adUnitId, problem));
            return;
        }
        if (banners.Remove(adUnitId, out var previous))
            Network.DestroyBanner(previous);
        bannerWanted[adUnitId] = true;
        banners[adUnitId] = Network.Load(AdFormat.Banner, adUnitId, listener);
    }

    /// <summary>Shows or hides the unit's loaded banner.</summary>
    public void ShowBanner(string adUnitId, bool shouldShow)
    {
        Record(nameof(ShowBanner), adUnitId, shouldShow);
        bannerWanted[adUnitId] = shouldShow;
        if (!banners.TryGetValue(adUnitId, out var banner))
            return;
        if (shouldShow)
            Network.DisplayBanner(banner);
        else
            Network.HideBanner(banner);
    }

    public void DestroyBanner(string adUnitId)
    {
        Record(nameof(DestroyBanner), adUnitId);
        bannerWanted.Remove(adUnitId);
        if (banners.Remove(adUnitId, out var banner))
            Network.DestroyBanner(banner);
    }

    /// <summary>The unit's banner on screen or hidden, or null.</summary>
    public SimulatedAd? BannerOf(string adUnitId) => banners.GetValueOrDefault(adUnitId);

    private void SetUp(string call, string[] adUnitIds, AdFormat format)
    {
        Record(call, [.. adUnitIds]);
        foreach (var id in adUnitIds)
            adUnits[id] = format;
    }

    private bool CanServe(string adUnitId, AdFormat format, out string problem)
    {
        if (!IsSdkInitialized)
            problem = AdError.NotInitialized.ToString();
        else if (!adUnits.TryGetValue(adUnitId, out var kind) || kind != format)
            problem = $"{AdError.UnknownAdUnit} ({adUnitId} as {format})";
        else
            problem = "";
        return problem.Length == 0;
    }

    private void Request(string adUnitId, AdFormat format, Dictionary<string, SimulatedAd> slot, Action<string, string> failed, Action<string> loaded)
    {
        if (!CanServe(adUnitId, format, out var problem))
        {
            Log($"{format} request for {adUnitId} refused: {problem}");
            Network.Post(() => failed(adUnitId, problem));
            return;
        }
        if (slot.TryGetValue(adUnitId, out var current))
        {
            if (current.State == SimulatedAdState.Loading)
                return;
            // A unit that already holds an ad says so again rather than leaving the request unanswered.
            if (current.IsLoaded)
            {
                Network.Post(() => loaded(adUnitId));
                return;
            }
        }
        slot[adUnitId] = Network.Load(format, adUnitId, listener);
    }

    private void ShowFullScreen(string adUnitId, AdFormat format, Dictionary<string, SimulatedAd> slot, Action<string, string> failed)
    {
        if (!CanServe(adUnitId, format, out var problem))
        {
            Network.Post(() => failed(adUnitId, problem));
            return;
        }
        if (!slot.TryGetValue(adUnitId, out var ad) || !ad.IsLoaded)
        {
            Network.Post(() => failed(adUnitId, AdError.NotReady.ToString()));
            return;
        }
        Network.Show(ad, adUnitId);
    }

    private void Record(string method, params object?[] args) =>
        AndroidDevice.For(engine).Calls.Add(new NativeCall(NativeCallKind.Static, CallLogName, method, args));

    private void Log(string message) => engine.Log.Write(LogLevel.Info, $"MoPub: {message}");

    private static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "Fullscreen",
        AdFormat.Rewarded => "Rewarded Video",
        _ => "Banner",
    };

    /// <summary>Turns the network's reports into the plug-in's callbacks, by the kind of ad.</summary>
    private sealed class Listener(MoPubPlugin plugin) : AdListener
    {
        public override void OnLoaded(SimulatedAd ad)
        {
            var unit = ad.AdUnitId;
            switch (ad.Format)
            {
                case AdFormat.Interstitial:
                    plugin.InterstitialLoaded?.Invoke(unit);
                    break;
                case AdFormat.Rewarded:
                    plugin.RewardedVideoLoaded?.Invoke(unit);
                    break;
                default:
                    if (plugin.banners.GetValueOrDefault(unit) != ad)
                        return;
                    // The banner appears as soon as it has loaded, unless it was hidden during its request.
                    if (plugin.bannerWanted.GetValueOrDefault(unit, true))
                        plugin.Network.DisplayBanner(ad);
                    plugin.BannerLoaded?.Invoke(unit, 50f);
                    break;
            }
        }

        public override void OnLoadFailed(SimulatedAd ad, AdError error)
        {
            var unit = ad.AdUnitId;
            switch (ad.Format)
            {
                case AdFormat.Interstitial:
                    plugin.InterstitialFailed?.Invoke(unit, error.ToString());
                    break;
                case AdFormat.Rewarded:
                    plugin.RewardedVideoFailed?.Invoke(unit, error.ToString());
                    break;
                default:
                    if (plugin.banners.GetValueOrDefault(unit) == ad)
                        plugin.BannerFailed?.Invoke(unit, error.ToString());
                    break;
            }
        }

        public override void OnExpired(SimulatedAd ad) =>
            FullScreen(ad, plugin.InterstitialExpired, plugin.RewardedVideoExpired)?.Invoke(ad.AdUnitId);

        public override void OnShown(SimulatedAd ad) =>
            FullScreen(ad, plugin.InterstitialShown, plugin.RewardedVideoShown)?.Invoke(ad.AdUnitId);

        public override void OnShowFailed(SimulatedAd ad, AdError error) =>
            FullScreen(ad, plugin.InterstitialFailed, plugin.RewardedVideoFailedToPlay)?.Invoke(ad.AdUnitId, error.ToString());

        public override void OnClicked(SimulatedAd ad)
        {
            // Rewarded videos report no clicks through this plug-in.
            if (ad.Format == AdFormat.Interstitial)
                plugin.InterstitialClicked?.Invoke(ad.AdUnitId);
            else if (ad.Format == AdFormat.Banner)
                plugin.BannerClicked?.Invoke(ad.AdUnitId);
        }

        public override void OnRewarded(SimulatedAd ad, AdReward reward) =>
            plugin.RewardedVideoReceivedReward?.Invoke(ad.AdUnitId, reward.Label, reward.Amount);

        public override void OnClosed(SimulatedAd ad) =>
            FullScreen(ad, plugin.InterstitialDismissed, plugin.RewardedVideoClosed)?.Invoke(ad.AdUnitId);

        public override void OnImpression(SimulatedAd ad, AdImpression impression)
        {
            var format = FormatName(ad.Format);
            plugin.ImpressionTracked?.Invoke(ad.AdUnitId, new MoPubImpressionData(impression, $"{format} {ad.AdUnitId}", format));
        }

        /// <summary>The callback of a full-screen ad's kind: the interstitial's or the rewarded video's; a banner has none.</summary>
        private static T? FullScreen<T>(SimulatedAd ad, T? interstitial, T? rewarded) where T : Delegate => ad.Format switch
        {
            AdFormat.Interstitial => interstitial,
            AdFormat.Rewarded => rewarded,
            _ => null,
        };
    }
}
