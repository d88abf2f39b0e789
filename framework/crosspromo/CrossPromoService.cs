namespace Ambrel.CrossPromo;

/// <summary>
/// The publisher's own ads for its other apps. It owns one controller per unit, the creative
/// download manager, the installed-apps filter and the impression and click targets. The ads come
/// from a waterfall source named in the "CrossPromo" node: it is created at initialisation and
/// pushes waterfalls into the controllers, which answer "no ad" until their first one arrived.
/// </summary>
/// <remarks>
/// Main thread: initialisation, tear-down and the ad requests. The queues and the download manager
/// lock their own state, since download completions may arrive elsewhere. A missing or unusable
/// waterfall source leaves the service uninitialised without failing the framework's start.
/// </remarks>
[InitializeAfterServices(typeof(ILoggerConfiguratorService), typeof(IAssetsService))]
[ServiceInitializationConfiguration(false)]
public sealed partial class CrossPromoService : CoreService
{
    private CrossPromoConfigNode? configNode;
    private readonly EmbeddedSquareController embeddedSquareController;
    private readonly InterstitialController interstitialController;
    private readonly BannerController bannerController;
    private readonly RewardedController rewardedController;
    private readonly IAdFilter adFilter = new LocalAdFilter();
    private readonly List<IImpressionTarget> impressionTargets = new();
    private readonly List<IClickTarget> clickTargets = new();

    public CrossPromoService()
    {
        embeddedSquareController = new EmbeddedSquareController(this);
        interstitialController = new InterstitialController(this);
        bannerController = new BannerController(this);
        rewardedController = new RewardedController(this);
    }

    /// <summary>Created at initialisation from the configured type name.</summary>
    public IWaterfallsSource? WaterfallsSource { get; set; }

    public AssetsDownloadManager AssetsDownloadManager { get; } = new();

    /// <summary>The configuration read at initialisation; null before it and after tear-down.</summary>
    public CrossPromoConfigNode? ConfigNode => configNode;

    /// <summary>
    /// The impression targets made at each initialisation, in any order: they are tried by
    /// descending priority. The program's own is registered here; tests and tools may add more.
    /// </summary>
    public List<Func<IImpressionTarget>> ImpressionTargetFactories { get; } = [static () => new DefaultImpressionTarget()];

    /// <summary>The click targets made at each initialisation, tried by descending priority.</summary>
    public List<Func<IClickTarget>> ClickTargetFactories { get; } =
        [static () => new RedirectAndOpenStoreClickTarget(), static () => new DefaultClickTarget()];

    /// <summary>The targets in the order they are tried.</summary>
    public IReadOnlyList<IImpressionTarget> ImpressionTargets => impressionTargets;

    public IReadOnlyList<IClickTarget> ClickTargets => clickTargets;

    public bool IsAdAvailable(AdUnit adUnit) => IsAdAvailable(adUnit, GetAdUnitConfiguration(adUnit).defaultPlacementIdentifier);

    public bool IsAdAvailable(AdUnit adUnit, string placement) =>
        !string.IsNullOrEmpty(placement) && GetAdUnitController(adUnit).IsAdAvailableForPlacement(placement);

    /// <summary>A new ad object for the unit's default placement, or null.</summary>
    public IAd? GetAd(AdUnit adUnit) => GetAd(adUnit, GetAdUnitConfiguration(adUnit).defaultPlacementIdentifier);

    /// <summary>A new ad object for the placement's next ready ad, or null; every call that finds one makes a new object.</summary>
    public IAd? GetAd(AdUnit adUnit, string placement) => GetAdUnitController(adUnit).GetAdForPlacement(placement);

    public bool IsAdAvailable<T>() where T : IAd => IsAdAvailable(ConvertTypeToAdUnit(typeof(T)));

    public bool IsAdAvailable<T>(string placement) where T : IAd => IsAdAvailable(ConvertTypeToAdUnit(typeof(T)), placement);

    public T? GetAd<T>() where T : class, IAd => GetAd(ConvertTypeToAdUnit(typeof(T))) as T;

    public T? GetAd<T>(string placement) where T : class, IAd => GetAd(ConvertTypeToAdUnit(typeof(T)), placement) as T;

    /// <exception cref="ArgumentException">The type is not one of the four ad classes.</exception>
    public static AdUnit ConvertTypeToAdUnit(Type type)
    {
        if (type == typeof(Banner))
            return AdUnit.Banner;
        if (type == typeof(EmbeddedSquare))
            return AdUnit.EmbeddedSquare;
        if (type == typeof(Interstitial))
            return AdUnit.Interstitial;
        if (type == typeof(Rewarded))
            return AdUnit.Rewarded;
        throw new ArgumentException(string.Format("Unsupported ad type: {0}", type.Name));
    }

    /// <exception cref="ArgumentOutOfRangeException">The value is not one of the four units.</exception>
    public IAdUnitController GetAdUnitController(AdUnit adUnit) => ControllerOf(adUnit);

    /// <summary>The unit's settings; the built-in defaults before initialisation or where the configuration has none.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not one of the four units.</exception>
    public AdUnitConfiguration GetAdUnitConfiguration(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => (AdUnitConfiguration?)configNode?.embeddedSquareConfiguration ?? new EmbeddedSquareAdUnitConfiguration(),
        AdUnit.Banner => (AdUnitConfiguration?)configNode?.bannerConfiguration ?? new BannerAdUnitConfiguration(),
        AdUnit.Interstitial => (AdUnitConfiguration?)configNode?.interstitialConfiguration ?? new InterstitialConfiguration(),
        AdUnit.Rewarded => (AdUnitConfiguration?)configNode?.rewardedConfiguration ?? new RewardedConfiguration(),
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
    };

    /// <summary>What a run's summary reports: ready ads per unit, creatives downloaded, impressions tracked and clicks handled.</summary>
    public Dictionary<string, object> Summary() => new()
    {
        ["ready"] = Enum.GetValues<AdUnit>().OrderBy(u => u.ToString(), StringComparer.Ordinal).ToDictionary(u => u.ToString(), u => ControllerOf(u).ReadyAdCount),
        ["downloads"] = AssetsDownloadManager.SucceededDownloads,
        ["impressions"] = ImpressionsTracked,
        ["clicks"] = ClicksHandled,
    };

    /// <summary>The filter's verdict on an ad; false when there is no filter.</summary>
    public bool CanShowAd(AdFilterArgs args) => adFilter?.CanShowAd(args) ?? false;

    internal AdUnitControllerBase ControllerOf(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => embeddedSquareController,
        AdUnit.Banner => bannerController,
        AdUnit.Interstitial => interstitialController,
        AdUnit.Rewarded => rewardedController,
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
    };

    protected override bool OnInitialize()
    {
        configNode = Core.Config?.GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigNodeKey) ?? new CrossPromoConfigNode();
        AssetsDownloadManager.MaximumActiveDownloads = configNode.maximumConcurrentDownloads;
        if (string.IsNullOrWhiteSpace(configNode.waterfallsSource))
        {
            Log.Error("Could not initialize Cross Promo service. The waterfall source is not set!");
            return false;
        }
        WaterfallsSource = CreateWaterfallsSource(configNode.waterfallsSource);
        if (WaterfallsSource is null)
        {
            Log.Error("Could not initialize Cross Promo service. The waterfall source instance type is not assignable to IWaterfallsSource!");
            return false;
        }

        foreach (var factory in ImpressionTargetFactories)
        {
            var target = factory();
            impressionTargets.Add(target);
            target.Initialize();
        }
        foreach (var factory in ClickTargetFactories)
        {
            var target = factory();
            clickTargets.Add(target);
            target.Initialize();
        }
        // A stable sort, so that equal priorities keep their registration order.
        SortByPriority(impressionTargets, t => t.Priority);
        SortByPriority(clickTargets, t => t.Priority);

        adFilter.Initialize();
        embeddedSquareController.Initialize();
        bannerController.Initialize();
        interstitialController.Initialize();
        rewardedController.Initialize();
        WaterfallsSource.Initialize(GetAdUnitController);
        return true;
    }

    protected override void OnDeinitialize()
    {
        WaterfallsSource?.Deinitialize();
        foreach (var target in impressionTargets)
            target.Deinitialize();
        impressionTargets.Clear();
        foreach (var target in clickTargets)
            target.Deinitialize();
        clickTargets.Clear();
        embeddedSquareController.Deinitialize();
        bannerController.Deinitialize();
        interstitialController.Deinitialize();
        rewardedController.Deinitialize();
        adFilter.Deinitialize();
        AssetsDownloadManager.StopAllDownloads();
        configNode = null;
    }

    /// <summary>
    /// An instance of the named type when it is a concrete <see cref="IWaterfallsSource"/> with a
    /// constructor taking nothing. Nothing else is ever instantiated, so a configuration (which a
    /// remote patch can change) cannot make the service construct an arbitrary type.
    /// </summary>
    private static IWaterfallsSource? CreateWaterfallsSource(string typeName)
    {
        var type = TypeLookup.Find(typeName);
        if (type is null || type.IsAbstract || type.IsInterface || !typeof(IWaterfallsSource).IsAssignableFrom(type) ||
            type.GetConstructor(Type.EmptyTypes) is null)
            return null;
        return Activator.CreateInstance(type) as IWaterfallsSource;
    }

    private static void SortByPriority<T>(List<T> targets, Func<T, int> priority)
    {
        var sorted = targets.OrderByDescending(priority).ToList();
        targets.Clear();
        targets.AddRange(sorted);
    }
}
