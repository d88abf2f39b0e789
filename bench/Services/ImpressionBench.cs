using BenchmarkDotNet.Attributes;
using Device.Android;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Io;
using Platform.Storage;
using Publisher;
using Services;
using Services.Impressions;

namespace Benchmarks.Services;

/// <summary>
/// A services layer on a fresh engine in a temporary folder, a publisher stand-in on loopback, and
/// a typical paid impression as a mediation reports it.
/// </summary>
public abstract class ImpressionBench
{
    private string root = null!;
    private AdImpressionTracker? current;
    private Engine.RunScope run;

    protected Engine Engine { get; private set; } = null!;

    protected PublisherServer Server { get; private set; } = null!;

    protected static IReadOnlyDictionary<string, object?> Impression { get; } = new Dictionary<string, object?>
    {
        ["auctionId"] = "f1c3e5a7-0b2d-4e6f-8a9c-1b3d5f7a9c0e",
        ["adUnit"] = "rewarded_video",
        ["country"] = "US",
        ["ab"] = "A",
        ["segmentName"] = "",
        ["placement"] = "double_coins",
        ["adNetwork"] = "partner_net",
        ["instanceName"] = "Bidding",
        ["instanceId"] = "1234567",
        ["revenue"] = 0.0125,
        ["precision"] = "BID",
        ["lifetimeRevenue"] = 0.35,
        ["encryptedCPM"] = "",
    };

    protected void StartServices()
    {
        root = Directory.CreateTempSubdirectory("impression-bench-").FullName;
        Server = PublisherServer.Start();
        Engine = new Engine(new EngineSetup { Paths = new AppPaths(Path.Combine(root, "data"), Path.Combine(root, "app")), Log = new EngineLog { Console = TextWriter.Null } });
        Engine.Paths.EnsureCreated();
        // The services' facades reach the run entered here; the benchmark's calls come on this thread.
        run = Engine.Enter();
        IoCompletionQueue.For(Engine).Timing = IoTiming.AsTheyArrive;
        Pebblo.StartPebblo();
    }

    [GlobalCleanup]
    public void StopServices()
    {
        Engine.Dispose();
        run.Dispose();
        Server.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Whether the tracker can reach the stand-in; without it the queue only waits and retries.</summary>
    protected bool Online
    {
        set => AndroidDevice.For(Engine).ServicesUrl = value ? Server.BaseUrl : null;
    }

    /// <summary>A fresh tracker on the stored queue, in place of the previous one.</summary>
    protected AdImpressionTracker NewTracker()
    {
        current?.SceneObject.Destroy();
        Engine.RunFrame(1 / 60.0);
        current = Engine.CreateObject(AdImpressionTracker.ObjectName).AddComponent<AdImpressionTracker>();
        current.Initialize();
        return current;
    }
}
