using System.Reflection;
using Ambrel.CrossPromo;
using Device.Android;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;
using Services.Ads;
using Services.Mechanisms;
using Services.RemoteConfig;

namespace Services.Tests.Mechanisms;

/// <summary>
/// The facade alone on a fresh engine whose run the test's flow enters: no framework, so no consent service, attribution or provider
/// choice ever starts, and the test hands the mechanisms a <see cref="FakeAdsProvider"/> and queues
/// the cross-promotion ads the service would give. The local configuration is the test's; remote
/// parameters arrive as the native bridge delivers them. Every facade event is recorded with the frame it came in.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = new();
    private readonly Dictionary<AdUnit, Queue<IAd>> crossPromo = new();
    private readonly Engine.RunScope run;

    /// <param name="local">The local configuration in place of the packed one (empty by default).</param>
    public AdsWorld(IReadOnlyDictionary<string, string>? local = null, string? dataDirectory = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "ads-tests", Guid.NewGuid().ToString("N"));
        var log = new EngineLog { Console = TextWriter.Null };
        log.MessageLogged += (level, message, _) => lines.Add((level, message));
        Engine = new Engine(new EngineSetup { Paths = new AppPaths(dataDirectory ?? Path.Combine(Root, "data"), Path.Combine(Root, "app")), Log = log });
        Engine.Paths.EnsureCreated();
        run = Engine.Enter();
        CrossPromoAdSource.For(Engine).Ads = unit => crossPromo.TryGetValue(unit, out var queue) && queue.Count > 0 ? queue.Dequeue() : null;
        foreach (var name in EventNames)
            Subscribe(name);
        Pebblo.StartPebblo();
        Pebblo = Pebblo.Instance!;
        Pebblo.configuration = local ?? new Dictionary<string, string>();
        Interstitial.Initialize();
        Rewarded.Initialize();
    }

    public static readonly string[] EventNames =
    [
        "VideoSuccess", "VideoFail", "VideoCancel", "VideoDisplay", "VideoClick",
        "InterstitialClose", "InterstitialDisplay", "InterstitialClick", "InterstitialFail", "BannerDisplay", "BackFromBackground",
    ];

    public string Root { get; }

    public Engine Engine { get; }

    public Pebblo Pebblo { get; }

    public FakeAdsProvider Provider { get; } = new();

    public InterstitialMechanism Interstitial => Pebblo.InterstitialMechanism!;

    public RewardedMechanism Rewarded => Pebblo.RewardedMechanism!;

    /// <summary>The banner control, made by the facade's readiness pass.</summary>
    public BannerMechanism Banner => BannerMechanism.Instance!;

    public PreferenceStore Preferences => Engine.Preferences;

    /// <summary>Facade events as "Name@frame", in the order they were raised.</summary>
    public List<string> Events { get; } = new();

    public IEnumerable<string> EventsNamed => Events.Select(e => e.Split('@')[0]);

    public IEnumerable<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>The frame the engine runs next (or runs now, inside a frame).</summary>
    public int Frame => Engine.Time.FrameCount;

    /// <summary>Hands the fake provider to the mechanisms as ad initialization does.</summary>
    public AdsWorld WithProvider()
    {
        Choose(Provider);
        return this;
    }

    /// <summary>What ad initialization does once it has chosen a provider: the facade keeps it, wires its events and hands it on.</summary>
    public void Choose(IAdsProvider provider) => Choose(Pebblo, provider);

    public static void Choose(Pebblo pebblo, IAdsProvider provider)
    {
        pebblo.adsProvider = provider;
        foreach (var step in new[] { "SetAdEvents", "HandProviderToMechanisms" })
            typeof(Pebblo).GetMethod(step, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(pebblo, null);
    }

    /// <summary>Queues cross-promotion ads that the service hands out, oldest first.</summary>
    public void OfferCrossPromo(AdUnit unit, params IAd[] ads)
    {
        if (!crossPromo.TryGetValue(unit, out var queue))
            crossPromo[unit] = queue = new Queue<IAd>();
        foreach (var ad in ads)
            queue.Enqueue(ad);
    }

    public int CrossPromoLeft(AdUnit unit) => crossPromo.TryGetValue(unit, out var queue) ? queue.Count : 0;

    /// <summary>Delivers remote parameters as one successful fetch (the mechanisms read their intervals again).</summary>
    public void Remote(string json)
    {
        if (FirebaseRemoteConfig.instance is null)
            Engine.CreateObject(FirebaseRemoteConfig.ObjectName, Pebblo.Transform).AddComponent<FirebaseRemoteConfig>();
        AndroidDevice.For(Engine).Messages.Send(FirebaseRemoteConfig.ObjectName, "ConfigJsonReceiver", json);
        RunFrames(2);
    }

    public void RunFrames(int count) => Engine.RunFrames(count);

    public void RunSeconds(double seconds) => Engine.RunSeconds(seconds);

    public void Dispose()
    {
        Engine.Dispose();
        run.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Subscribe(string name)
    {
        void Record() => Events.Add($"{name}@{Engine.Time.FrameCount}");
        switch (name)
        {
            case "VideoSuccess": Pebblo.VideoSuccessEvent += Record; break;
            case "VideoFail": Pebblo.VideoFailEvent += Record; break;
            case "VideoCancel": Pebblo.VideoCancelEvent += Record; break;
            case "VideoDisplay": Pebblo.VideoDisplayEvent += Record; break;
            case "VideoClick": Pebblo.VideoClickEvent += Record; break;
            case "InterstitialClose": Pebblo.InterstitialCloseEvent += Record; break;
            case "InterstitialDisplay": Pebblo.InterstitialDisplayEvent += Record; break;
            case "InterstitialClick": Pebblo.InterstitialClickEvent += Record; break;
            case "InterstitialFail": Pebblo.InterstitialFailEvent += Record; break;
            case "BannerDisplay": Pebblo.BannerDisplayEvent += Record; break;
            default: Pebblo.BackFromBackgroundEvent += Record; break;
        }
    }
}
