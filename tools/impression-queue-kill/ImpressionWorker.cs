using Platform.Core;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Storage;
using Services.Hosting;
using Services.Impressions;
using Tests.Shared;

namespace ImpressionQueueKill;

/// <summary>
/// The killed process: the game's services on a headless engine, talking to the harness's stand-in.
/// Once the ad provider has made its impression tracker, it tracks one impression every few frames
/// and says the number of each on its output once the tracker has stored it.
/// </summary>
internal static class ImpressionWorker
{
    public static void Work(string directory, Uri services, int firstNumber, bool drainOnly)
    {
        using var engine = new Engine(new EngineSetup
        {
            Paths = new AppPaths(Path.Combine(directory, "data"), AppContext.BaseDirectory),
            Log = new EngineLog { Console = TextWriter.Null },
        });
        engine.Paths.EnsureCreated();
        // The services' facades, the tracker's among them, answer for the run entered here.
        using var run = engine.Enter();
        var options = new OptionTable(RunOptions.Rows, ServicesOptions.Rows).Parse(["--headless"]);
        using var session = new ServicesGameSession(new FrameworkOnlyGame(), _ => PublisherConnection.Remote(services));
        session.Start(engine, options);
        var frames = 0;
        while (CurrentTracker() is null)
        {
            engine.RunFrame(1 / 60.0);
            if (++frames > 60 * 60)
                throw new InvalidOperationException("The ad provider made no impression tracker within a minute of game time.");
        }
        var tracker = CurrentTracker()!;
        Console.WriteLine("ready");
        Console.Out.Flush();
        for (var number = firstNumber; ; number++)
        {
            if (drainOnly)
            {
                if (tracker.Queue.Count == 0)
                    return;
            }
            else
            {
                tracker.TrackImpression(new Dictionary<string, object?> { ["seq"] = number, ["network"] = "kill-test" }, number % 2 == 0 ? "MoPub" : "IronSource", 0.001);
                // Stored and flushed: from here on the impression must arrive.
                Console.WriteLine(number);
                Console.Out.Flush();
            }
            for (var i = 0; i < 3; i++)
                engine.RunFrame(1 / 60.0);
        }
    }

    private static AdImpressionTracker? CurrentTracker() => AdImpressionTracker.Current;
}
