using System.Numerics;
using Ambrel;
using Ambrel.Data;
using Ambrel.Privacy;
using Device.Ads;
using Device.Android;
using Device.Android.WebViews;
using Device.Store;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Io;
using Platform.Threading;
using Services.Analytics;
using Services.Impressions;
using Services.Inspector;
using Services.Mechanisms;
using Services.RemoteConfig;
using Services.Reporting;

namespace Services.Hosting;

/// <summary>
/// The game with its services: before the game starts, the phone stand-in gets its profile, its
/// publisher address and who answers its popups, the ad network its policy and (headless) its
/// scripted viewer, the framework the services of this layer, and the main thread its
/// synchronisation context; after the framework has started, the services facade starts, and the
/// store's purchases go to it (the --purchase option makes one once the consent is decided, as a
/// player buys after the privacy popup). The run's summary gains "services".
/// </summary>
/// <remarks>
/// The framework and the services layer keep their state in the run the host entered (its engine,
/// which every run makes anew), so several sessions played one after another in one process, or
/// side by side on the lanes of a level check, each start from a fresh framework, as separate
/// processes would.
/// </remarks>
public sealed class ServicesGameSession(IGameSession game, Func<RunOptions, PublisherConnection> connectPublisher) : IGameSession, IServicesReporter, IDisposable
{
    /// <summary>Where the packed device profile ships, below the game's packed folder.</summary>
    public const string PackedProfilePath = "Device/profile.json";

    /// <summary>Wall-clock seconds the summary waits for requests still on their way to the publisher.</summary>
    public const double SettleSeconds = 2;

    /// <summary>Where the packed ad network policy ships, below the game's packed folder.</summary>
    public const string PackedAdNetworkPath = "Ads/network.json";

    private Task<PublisherConnection>? connecting;
    private PublisherConnection? publisher;
    private Engine? engine;
    private bool inspect;
    private bool started;
    private SynchronizationContext? previousSynchronization;

    public IReadOnlyList<string> LevelNames => game.LevelNames;

    public bool IsAiming => game.IsAiming;

    public bool HasLaunched => game.HasLaunched;

    public Vector2 SolutionDrag => game.SolutionDrag;

    public Vector2? ScreenPointOnTouchPlane(float x, float z) => game.ScreenPointOnTouchPlane(x, z);

    public LevelAiming AimingOf(int level) => game.AimingOf(level);

    public IReadOnlyList<string> LevelFiles => game.LevelFiles;

    /// <summary>Connects to the publisher (a server this run starts comes up meanwhile), builds the framework's first serializer contracts and loads the configuration's XML reader, all on workers, while the host makes the engine.</summary>
    public void Prepare(RunOptions options)
    {
        game.Prepare(options);
        connecting ??= Task.Run(() => connectPublisher(options));
        if (!WarmUps.Enabled)
            return;
        _ = Task.Run(Config.PrepareStartupContracts);
        _ = Task.Run(Services.Configuration.ServicesConfiguration.WarmUp);
    }

    /// <exception cref="UsageException">The device profile or the ad network policy cannot be used.</exception>
    public void Start(Engine engine, RunOptions options)
    {
        connecting ??= Task.Run(() => connectPublisher(options));
        var framework = FrameworkContext.For(engine);
        started = true;
        previousSynchronization = SynchronizationContext.Current;
        var services = options.Layer<ServicesOptions>();
        var device = AndroidDevice.For(engine);
        device.Profile = services.DeviceFile is { } file ? DeviceProfile.Load(file) : LoadPackedProfile(engine);
        device.PopupPolicy = services.Consent switch
        {
            "accept" => PopupPolicy.Accept,
            "wait" => PopupPolicy.Wait,
            _ => options.Headless ? PopupPolicy.Accept : PopupPolicy.Wait,
        };
        device.WebViewAds = services.WebAds ?? (options.Headless ? WebViewAdScript.Parse("closed") : null);
        // A replay's clicks open nothing: the link was opened, if at all, when the run was played.
        if (!options.Headless && !options.Replaying)
            device.Links.Opener = new SystemBrowser();
        // The ad network is first asked for ads once the services facade has started, so its policy
        // is read on a worker while the framework and the first level start here.
        var policyReading = Task.Run(() => services.AdNetworkFile is { } policyFile ? AdNetworkPolicy.Load(policyFile) : LoadPackedAdNetwork(engine));
        publisher = connecting.GetAwaiter().GetResult();
        device.ServicesUrl = publisher.BaseUrl;
        AssetsServerAddress.Bind(framework, publisher.BaseUrl);
        MainThreadContext.For(engine).Install();
        framework.RemoteConfigFallback = new RemoteConfigPatchSource();
        ServicesRegistration.RegisterFrameworkServices();
        game.Start(engine, options);
        this.engine = engine;
        inspect = services.Inspect;
        // The embedded square and the inspector are things to look at: headless runs, which have no
        // screen, leave them out (--inspect prints the inspector's state instead).
        if (!options.Headless)
        {
            Ambrel.CrossPromo.EmbeddedSquareView.Create(engine);
            var inspector = ServicesInspector.Attach(engine);
            if (services.Inspect)
                inspector.Open();
        }
        var ads = SimulatedAdNetwork.For(engine);
        ads.Policy = policyReading.GetAwaiter().GetResult();
        ads.Viewer = options.Headless ? ads.Policy.Headless : null;
        Pebblo.StartPebblo();
        // The window shows the game's bottom banner once ads are up, as a game with one would.
        IReadOnlyList<AdRequestKind> requests = services.Ads ?? [];
        if (!options.Headless && !services.NoBanner && !requests.Contains(AdRequestKind.Banner))
            requests = [AdRequestKind.Banner, .. requests];
        if (requests.Count > 0)
            AdRequestScript.Start(engine, requests);
        var store = StoreStandIn.For(engine);
        store.PurchaseCompleted += Pebblo.TrackPurchase;
        if (services.Purchase is { } purchase)
            BuyOnceConsentIsDecided(engine, store, purchase);
    }

    private static void BuyOnceConsentIsDecided(Engine engine, StoreStandIn store, ProductType purchase)
    {
        void Check()
        {
            if ((Pebblo.consentService?.GetConsentStatus(ConsentType.Analytics) ?? ConsentStatus.Unknown) == ConsentStatus.Unknown)
                return;
            engine.FrameStarted -= Check;
            store.Buy(purchase);
        }
        engine.FrameStarted += Check;
    }

    public void WriteSummary(RunSummary summary)
    {
        game.WriteSummary(summary);
        // A request begun in the last frames may still be on its way; what the publisher received
        // is read once it has arrived, so that equal runs report equal counts.
        if (engine is not null)
            IoCompletionQueue.For(engine).WaitForWork(TimeSpan.FromSeconds(SettleSeconds));
        // The inspector's state goes out on a line of its own, just before the summary line.
        if (inspect && engine is not null)
            summary.ReportsBefore.Add(InspectorSnapshot.ToJson(engine));
        if (engine is not null)
            summary["services"] = ServicesReport.Gather(engine, this).Summary;
    }

    /// <summary>The session's own part of the summary: what the publisher server received.</summary>
    void IServicesReporter.Report(ServicesReport report) =>
        report.Summary["publisher"] = new Dictionary<string, object?> { ["requests"] = publisher?.ReceivedRequests() };

    /// <summary>Gives the main thread its synchronisation context back and lets go of the publisher server the session started.</summary>
    /// <remarks>Call on the thread that started the session, after its engine was disposed.</remarks>
    public void Dispose()
    {
        if (started)
        {
            started = false;
            SynchronizationContext.SetSynchronizationContext(previousSynchronization);
        }
        // A start that failed before it took the connection still lets go of the server it started;
        // a connection that failed was reported by the start, or the run ended for another reason first.
        if (publisher is null && connecting is { } pending)
        {
            try
            {
                publisher = pending.GetAwaiter().GetResult();
            }
            catch (Exception)
            {
            }
        }
        connecting = null;
        publisher?.Dispose();
        publisher = null;
    }

    private static AdNetworkPolicy LoadPackedAdNetwork(Engine engine)
    {
        var path = Path.Combine(engine.Paths.DataPath, Ambrel.Utility.Application.PackedFolderName, PackedAdNetworkPath);
        return File.Exists(path) ? AdNetworkPolicy.Load(path) : new AdNetworkPolicy();
    }

    private static DeviceProfile LoadPackedProfile(Engine engine)
    {
        var path = Path.Combine(engine.Paths.DataPath, Ambrel.Utility.Application.PackedFolderName, PackedProfilePath);
        return File.Exists(path) ? DeviceProfile.Load(path) : new DeviceProfile();
    }
}
