using Ambrel;
using Ambrel.Data;
using Ambrel.FilteredLogger;
using Ambrel.Privacy;
using Device.Android;
using Device.Android.StandIns;
using Device.Plugins.AppsFlyer;
using Device.Store;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Storage;
using Publisher;
using Services.Hosting;
using Tests.Shared;

namespace Services.Tests;

/// <summary>
/// The services layer as the game starts it, on a fresh engine in a temporary folder whose run the
/// test's flow enters, talking to a real publisher server on loopback. The game itself is left
/// out: its start only loads the framework.
/// </summary>
public sealed class ServicesWorld : IDisposable
{
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = new();
    private readonly Engine.RunScope run;

    /// <param name="packed">Files to replace in the game's packed folder, by relative path.</param>
    /// <param name="arguments">Command-line options of the run besides --headless.</param>
    public ServicesWorld(PublisherServer server, IReadOnlyDictionary<string, string>? packed = null, string? dataDirectory = null, params string[] arguments)
    {
        Server = server;
        Root = Path.Combine(Path.GetTempPath(), "services-tests", Guid.NewGuid().ToString("N"));
        var app = Path.Combine(Root, "app");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Packed"), Path.Combine(app, "Packed"));
        foreach (var (path, text) in packed ?? new Dictionary<string, string>())
            File.WriteAllText(Path.Combine(app, "Packed", path), text);
        var log = new EngineLog { Console = TextWriter.Null };
        log.MessageLogged += (level, message, _) =>
        {
            lock (gate)
                lines.Add((level, message));
        };
        Engine = new Engine(new EngineSetup { Paths = new AppPaths(dataDirectory ?? Path.Combine(Root, "data"), app), Log = log });
        Engine.Paths.EnsureCreated();
        run = Engine.Enter();
        Options = new OptionTable(RunOptions.Rows, ServicesOptions.Rows).Parse(["--headless", .. arguments]);
        Session = new ServicesGameSession(new FrameworkOnlyGame(), _ => new PublisherConnection(server.BaseUrl, () => server.Requests.CountsByPath()));
        Session.Start(Engine, Options);
    }

    /// <summary>
    /// The grace of a world with an endpoint that hangs. The hung request is waited for this long at
    /// its delivery point, and every other request of the world has as long to arrive before it is
    /// taken for hung too: a short grace keeps the test quick, but one that a loaded machine's
    /// loopback answer can overrun (tests run side by side) makes it fail by chance.
    /// </summary>
    public const double HangGraceSeconds = 2;

    public PublisherServer Server { get; }

    public string Root { get; }

    public Engine Engine { get; }

    public RunOptions Options { get; }

    public ServicesGameSession Session { get; }

    public AndroidDevice Device => AndroidDevice.For(Engine);

    public IConsentService Consent => Core.GetService<IConsentService>()!;

    public AnalyticsStandIn Analytics => Device.Classes.Get<AnalyticsStandIn>(AnalyticsStandIn.JavaClass);

    public AppsFlyerPlugin Attribution => AppsFlyerPlugin.For(Engine);

    public StoreStandIn Store => StoreStandIn.For(Engine);

    public PreferenceStore Preferences => Engine.Preferences;

    /// <summary>Unscaled engine seconds since the start.</summary>
    public double Now => Engine.Time.UnscaledTime;

    /// <summary>The attribution plug-in's calls of <paramref name="member"/>, in order.</summary>
    public IReadOnlyList<NativeCall> AttributionCalls(string member) => Device.Calls.To(AppsFlyerPlugin.CallLogName, member);

    /// <summary>Names of the analytics events the stand-in received, in order.</summary>
    public IReadOnlyList<string> EventNames => Analytics.Records.Where(r => (string?)r["type"] == "event").Select(r => (string)r["name"]!).ToArray();

    public bool Logged(LogLevel level, string fragment)
    {
        lock (gate)
            return lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public IReadOnlyList<string> Messages(LogLevel level)
    {
        lock (gate)
            return lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();
    }

    public void RunFrames(int count) => Engine.RunFrames(count);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maximumFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maximumFrames = 1200)
    {
        for (var i = 0; i < maximumFrames; i++)
        {
            if (condition())
                return Engine.Time.FrameCount;
            Engine.RunFrame(1 / 60.0);
        }
        throw new TimeoutException("The condition did not hold within the frames allowed.");
    }

    public string Summary()
    {
        var summary = new RunSummary();
        Session.WriteSummary(summary);
        return summary.ToJson();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Session.Dispose();
        run.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
