using Device.Ads.Screens;
using Device.Android;
using Platform.Core;
using Platform.Diagnostics;
using Platform.UI;

namespace Device.Ads;

/// <summary>
/// The ad network of one engine, behind every ad plug-in surface: it fills or fails load requests
/// after the policy's latency, expires what stays unshown, shows full-screen ads and banners in the
/// window with the engine's overlay objects, and reports loads, shows, clicks, rewards, closes,
/// failures and paid impressions to the surface that asked. Headless, <see cref="Viewer"/> plays the
/// person in front of the screen.
/// </summary>
/// <remarks>
/// Main thread only. Listener calls are delivered at the start of a later frame, never inside the
/// call that caused them. Latencies, expiries and the ads' own clocks run on the engine's unscaled
/// time, so a paused game (time scale 0) does not stop an ad. Chances are drawn from one sequence
/// seeded by the policy, in the order of the calls, so a run repeats exactly.
/// </remarks>
public sealed class SimulatedAdNetwork
{
    private readonly Engine engine;
    private readonly List<SimulatedAd> requests = new();
    private readonly List<(double Due, long Order, Action Action)> timers = new();
    private readonly Dictionary<SimulatedAd, BannerAdView> banners = new();
    private readonly HashSet<SimulatedAd> bannersWaitingToBeSeen = new();
    private AdNetworkPolicy policy = new();
    private Random random = new(1);
    private long timerOrder;

    public SimulatedAdNetwork(Engine engine)
    {
        this.engine = engine;
        engine.FrameStarted += RunDueTimers;
        Policy = new AdNetworkPolicy();
    }

    public static SimulatedAdNetwork For(Engine engine) => engine.GetSystem<SimulatedAdNetwork>();

    /// <summary>The policy in force; setting one restarts the random sequence from its seed.</summary>
    public AdNetworkPolicy Policy
    {
        get => policy;
        set
        {
            policy = value ?? throw new ArgumentNullException(nameof(value));
            random = new Random(policy.Seed);
        }
    }

    /// <summary>Who watches the ads: null for a person in the window, else the scripted headless viewer.</summary>
    public AdViewerScript? Viewer { get; set; }

    /// <summary>Raised when a full-screen ad covers the game, before it draws its first frame.</summary>
    public event Action<SimulatedAd>? FullScreenAdBegan;

    /// <summary>Raised when the full-screen ad is gone, whichever way it ended.</summary>
    public event Action<SimulatedAd>? FullScreenAdEnded;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public SimulatedAd? FullScreenAd { get; private set; }

    /// <summary>The screen of <see cref="FullScreenAd"/>, or null.</summary>
    public FullScreenAdScreen? FullScreenScreen { get; private set; }

    /// <summary>Every request so far, oldest first (for tests and the services inspector).</summary>
    public IReadOnlyList<SimulatedAd> Requests => requests;

    /// <summary>The banner views on screen or hidden, by their ad.</summary>
    public IReadOnlyDictionary<SimulatedAd, BannerAdView> Banners => banners;

    internal Engine Engine => engine;

    /// <summary>Asks for an ad; the listener hears <see cref="AdListener.OnLoaded"/> or <see cref="AdListener.OnLoadFailed"/> after the policy's latency.</summary>
    /// <param name="alwaysFill">A test ad unit: it fills whatever the fill rate says.</param>
    public SimulatedAd Load(AdFormat format, string adUnitId, AdListener listener, bool alwaysFill = false)
    {
        var ad = new SimulatedAd(requests.Count + 1, format, adUnitId, listener) { IsTestAd = alwaysFill };
        requests.Add(ad);
        var rules = policy.For(format);
        // Both draws are made for every request, so that whether one fills never shifts the draws of the next.
        var fills = random.NextDouble() < rules.FillRate;
        var source = PickNetwork(random.NextDouble());
        ad.WillFill = fills || alwaysFill;
        ad.NetworkName = source.Name;
        ad.Revenue = rules.Revenue;
        ad.Creative = AdCreative.All[(ad.Id - 1) % AdCreative.All.Count];
        Schedule(rules.LoadLatencySeconds, () => FinishLoad(ad));
        return ad;
    }

    /// <summary>Puts a loaded full-screen ad on screen, or reports <see cref="AdListener.OnShowFailed"/> when it cannot.</summary>
    /// <returns>Whether the ad opened.</returns>
    public bool Show(SimulatedAd ad, string placement)
    {
        if (ad.Format == AdFormat.Banner)
            throw new ArgumentException("A banner is displayed with DisplayBanner, not shown full-screen.", nameof(ad));
        if (ad.State != SimulatedAdState.Loaded)
        {
            Post(ad, l => l.OnShowFailed(ad, ad.State == SimulatedAdState.Expired ? AdError.Expired : AdError.NotReady));
            return false;
        }
        if (FullScreenAd is not null)
        {
            Post(ad, l => l.OnShowFailed(ad, AdError.AnotherAdShowing));
            return false;
        }
        ad.Placement = placement;
        if (random.NextDouble() < policy.For(ad.Format).ShowFailureRate)
        {
            ad.State = SimulatedAdState.ShowFailed;
            Log($"{ad} failed to show.");
            Post(ad, l => l.OnShowFailed(ad, AdError.ShowFailed));
            return false;
        }
        ad.State = SimulatedAdState.Showing;
        FullScreenAd = ad;
        var holder = engine.CreateObject($"Ad {ad.Format} #{ad.Id}");
        holder.KeepAcrossSceneLoads();
        var script = Viewer is null ? null : ad.Format == AdFormat.Rewarded ? Viewer.Rewarded : Viewer.Interstitial;
        FullScreenAdScreen screen = ad.Format == AdFormat.Rewarded ? holder.AddComponent<RewardedAdScreen>() : holder.AddComponent<InterstitialAdScreen>();
        FullScreenScreen = screen;
        screen.Open(this, ad, script);
        Log($"{ad} shown for placement '{placement}'.");
        Raise(FullScreenAdBegan, ad);
        Post(ad, l => l.OnShown(ad));
        ReportImpression(ad);
        return true;
    }

    /// <summary>
    /// Displays a loaded banner at the bottom centre of the window (again, when it was hidden). Under
    /// a popup or a full-screen ad nobody would see it: it then waits, off screen, and is shown,
    /// reported shown and paid for once the game is in view again, unless it was hidden meanwhile.
    /// </summary>
    public void DisplayBanner(SimulatedAd ad)
    {
        if (ad.Format != AdFormat.Banner)
            throw new ArgumentException("Only a banner is displayed in the banner slot.", nameof(ad));
        if (ad.State == SimulatedAdState.Showing)
            return;
        if (ad.State != SimulatedAdState.Loaded)
        {
            Post(ad, l => l.OnShowFailed(ad, AdError.NotReady));
            return;
        }
        if (!banners.TryGetValue(ad, out var view))
        {
            var holder = engine.CreateObject($"Ad Banner #{ad.Id}");
            holder.KeepAcrossSceneLoads();
            view = banners[ad] = holder.AddComponent<BannerAdView>();
            view.Build(this, ad, Viewer?.BannerClickAtSeconds);
        }
        ad.State = SimulatedAdState.Showing;
        var modals = ModalWindows.For(engine);
        if (!modals.AnyOpen)
        {
            PutOnScreen(ad, view);
            return;
        }
        view.SceneObject.SetActive(false);
        if (bannersWaitingToBeSeen.Add(ad))
            modals.WhenUncovered(() =>
            {
                bannersWaitingToBeSeen.Remove(ad);
                if (ad.State == SimulatedAdState.Showing && banners.TryGetValue(ad, out var waiting) && !waiting.IsDestroyed)
                    PutOnScreen(ad, waiting);
            });
    }

    private void PutOnScreen(SimulatedAd ad, BannerAdView view)
    {
        view.SceneObject.SetActive(true);
        Post(ad, l => l.OnShown(ad));
        if (!ad.ImpressionReported)
            ReportImpression(ad);
    }

    /// <summary>Takes a banner off the screen; it stays loaded and can be displayed again.</summary>
    public void HideBanner(SimulatedAd ad)
    {
        if (ad.State != SimulatedAdState.Showing)
            return;
        ad.State = SimulatedAdState.Loaded;
        if (banners.TryGetValue(ad, out var view) && !view.IsDestroyed)
            view.SceneObject.SetActive(false);
    }

    /// <summary>Takes a banner down for good.</summary>
    public void DestroyBanner(SimulatedAd ad)
    {
        if (ad.State is SimulatedAdState.Destroyed)
            return;
        ad.State = SimulatedAdState.Destroyed;
        if (banners.Remove(ad, out var view) && !view.IsDestroyed)
            view.SceneObject.Destroy();
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="delaySeconds"/> of unscaled time have passed, at the start of a frame.</summary>
    public void Schedule(double delaySeconds, Action action) =>
        timers.Add((engine.Time.UnscaledTime + Math.Max(0, delaySeconds), timerOrder++, action));

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => AndroidDevice.For(engine).Messages.Post(action);

    internal void Clicked(SimulatedAd ad)
    {
        Log($"{ad} clicked.");
        Post(ad, l => l.OnClicked(ad));
    }

    internal void Rewarded(SimulatedAd ad)
    {
        Log($"{ad} earned its reward.");
        var reward = policy.Reward;
        Post(ad, l => l.OnRewarded(ad, reward));
    }

    /// <summary>The full-screen ad's end: closed by the viewer, or failed while showing.</summary>
    internal void Ended(SimulatedAd ad, bool failed)
    {
        if (FullScreenAd != ad)
            return;
        ad.State = SimulatedAdState.Finished;
        FullScreenAd = null;
        FullScreenScreen = null;
        Log(failed ? $"{ad} failed while showing." : $"{ad} closed.");
        Raise(FullScreenAdEnded, ad);
        if (failed)
            Post(ad, l => l.OnShowFailed(ad, AdError.PlaybackFailed));
        else
            Post(ad, l => l.OnClosed(ad));
    }

    private void FinishLoad(SimulatedAd ad)
    {
        if (ad.State != SimulatedAdState.Loading)
            return;
        if (!ad.WillFill)
        {
            ad.State = SimulatedAdState.LoadFailed;
            ad.NetworkName = "";
            Deliver(ad, l => l.OnLoadFailed(ad, AdError.NoFill));
            return;
        }
        ad.State = SimulatedAdState.Loaded;
        ad.LoadedAt = engine.Time.UnscaledTime;
        var expiry = policy.For(ad.Format).ExpirySeconds;
        if (expiry > 0)
        {
            ad.ExpiresAt = ad.LoadedAt + expiry;
            Schedule(expiry, () => Expire(ad));
        }
        Deliver(ad, l => l.OnLoaded(ad));
    }

    private void Expire(SimulatedAd ad)
    {
        if (ad.State != SimulatedAdState.Loaded)
            return;
        ad.State = SimulatedAdState.Expired;
        Log($"{ad} expired.");
        Deliver(ad, l => l.OnExpired(ad));
    }

    private void ReportImpression(SimulatedAd ad)
    {
        ad.ImpressionReported = true;
        var impression = new AdImpression(
            ImpressionId: $"{policy.Seed:x}-{ad.Id:d6}",
            Format: ad.Format,
            AdUnitId: ad.AdUnitId,
            NetworkName: ad.NetworkName,
            Placement: ad.Placement,
            Revenue: ad.Revenue,
            Currency: policy.Currency,
            Precision: policy.Precision,
            Country: AndroidDevice.For(engine).Profile.EffectiveCountry);
        Post(ad, l => l.OnImpression(ad, impression));
    }

    private AdSource PickNetwork(double draw)
    {
        var total = policy.Networks.Sum(n => n.Weight);
        var point = draw * total;
        foreach (var source in policy.Networks)
        {
            if (point < source.Weight)
                return source;
            point -= source.Weight;
        }
        return policy.Networks[^1];
    }

    private bool AnyDue(double now)
    {
        foreach (var timer in timers)
            if (timer.Due <= now)
                return true;
        return false;
    }

    private void RunDueTimers()
    {
        if (timers.Count == 0)
            return;
        var now = engine.Time.UnscaledTime + 1e-9;
        // Most frames have timers waiting and none due: find that out without building lists.
        if (!AnyDue(now))
            return;
        var due = timers.Where(t => t.Due <= now).OrderBy(t => t.Due).ThenBy(t => t.Order).ToList();
        timers.RemoveAll(t => t.Due <= now);
        foreach (var (_, _, action) in due)
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                engine.Log.Write(LogLevel.Error, $"Ad network: a timed step failed: {exception}");
            }
        }
    }

    /// <summary>From a timer at the frame's start: the listener hears it now, outside any call of the program.</summary>
    private static void Deliver(SimulatedAd ad, Action<AdListener> call) => call(ad.Listener);

    private void Post(SimulatedAd ad, Action<AdListener> call) => Post(() => call(ad.Listener));

    private void Raise(Action<SimulatedAd>? handlers, SimulatedAd ad)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<SimulatedAd>)handler)(ad);
            }
            catch (Exception exception)
            {
                engine.Log.Write(LogLevel.Error, $"Ad network: a full-screen hook failed: {exception}");
            }
        }
    }

    private void Log(string message) => engine.Log.Write(LogLevel.Info, $"Ad network: {message}");
}
