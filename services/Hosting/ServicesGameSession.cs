using System.Numerics;
using Ambrel.Data;
using Ambrel.Privacy;
using Platform.Android;
using Platform.Core;
using Platform.Hosting;
using Platform.Threading;
using Services.RemoteConfig;

namespace Services.Hosting;

/// <summary>
/// The game with its services: before the game starts, the phone stand-in gets its profile, its
/// publisher address and who answers its popups, and the main thread its synchronisation context;
/// after the framework has started, the services facade starts. The run's summary gains "services".
/// </summary>
public sealed class ServicesGameSession(IGameSession game, Func<RunOptions, PublisherConnection> connectPublisher) : IGameSession
{
    /// <summary>Where the packed device profile ships, below the game's packed folder.</summary>
    public const string PackedProfilePath = "Device/profile.json";

    private PublisherConnection? publisher;

    public IReadOnlyList<string> LevelNames => game.LevelNames;

    public bool IsAiming => game.IsAiming;

    public bool HasLaunched => game.HasLaunched;

    public Vector2 SolutionDrag => game.SolutionDrag;

    public Vector2? ScreenPointOnTouchPlane(float x, float z) => game.ScreenPointOnTouchPlane(x, z);

    /// <exception cref="UsageException">The device profile cannot be used.</exception>
    public void Start(Engine engine, RunOptions options)
    {
        var services = options.Services;
        var device = AndroidDevice.For(engine);
        device.Profile = services.DeviceFile is { } file ? DeviceProfile.Load(file) : LoadPackedProfile(engine);
        device.PopupPolicy = services.Consent switch
        {
            "accept" => PopupPolicy.Accept,
            "wait" => PopupPolicy.Wait,
            _ => options.Headless ? PopupPolicy.Accept : PopupPolicy.Wait,
        };
        if (!options.Headless)
            device.Links.Opener = new SystemBrowser();
        // The publisher server comes up on a worker while the framework starts: nothing asks for
        // its address before the services layer starts, below.
        var connecting = Task.Run(() => connectPublisher(options));
        MainThreadContext.For(engine).Install();
        PluginsRemoteConfigHandler.FallbackSource = new RemoteConfigPatchSource();
        try
        {
            game.Start(engine, options);
        }
        catch
        {
            // The game's error is the one to report; the server is still let finish starting, so it can be shut down.
            ((IAsyncResult)connecting).AsyncWaitHandle.WaitOne();
            throw;
        }
        publisher = connecting.GetAwaiter().GetResult();
        device.ServicesUrl = publisher.BaseUrl;
        Pebblo.StartPebblo();
    }

    public void WriteSummary(RunSummary summary)
    {
        game.WriteSummary(summary);
        var consent = Pebblo.consentService;
        summary["services"] = new Dictionary<string, object?>
        {
            ["consent"] = ConsentTypes.Singles.ToDictionary(t => t.ToString(), t => (consent?.GetConsentStatus(t) ?? ConsentStatus.Unknown).ToString()),
            ["remoteConfig"] = new Dictionary<string, object>
            {
                ["fetched"] = FirebaseRemoteConfig.FirebaseConfigFetched,
                ["ready"] = FirebaseRemoteConfig.FirebaseConfigReady,
                ["parameters"] = FirebaseRemoteConfig.instance?.RemoteConfigs.Count ?? 0,
            },
            ["publisher"] = new Dictionary<string, object?> { ["requests"] = publisher?.ReceivedRequests() },
        };
    }

    private static DeviceProfile LoadPackedProfile(Engine engine)
    {
        var path = Path.Combine(engine.Paths.DataPath, Ambrel.Utility.Application.PackedFolderName, PackedProfilePath);
        return File.Exists(path) ? DeviceProfile.Load(path) : new DeviceProfile();
    }
}
