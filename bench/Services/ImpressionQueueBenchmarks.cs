using BenchmarkDotNet.Attributes;
using Services.Impressions;

namespace Benchmarks.Services;

/// <summary>
/// Queuing one paid impression: the record built with the tracker's fields and the whole queue
/// written to the preference store (a committed SQLite write), with that many records waiting.
/// </summary>
[MemoryDiagnoser]
public class ImpressionQueueBenchmarks : ImpressionBench
{
    private AdImpressionTracker tracker = null!;

    [Params(0, 100)]
    public int Waiting { get; set; }

    [GlobalSetup]
    public void FillWaitingQueue()
    {
        StartServices();
        Online = false;
        tracker = NewTracker();
        for (var i = 0; i < Waiting; i++)
            tracker.TrackImpression(Impression, "IronSource", 0.0125);
    }

    /// <summary>The benchmark takes its record out of the list again, so the queue keeps its length.</summary>
    [Benchmark]
    public void QueueOneImpression()
    {
        tracker.TrackImpression(Impression, "IronSource", 0.0125);
        tracker.impressionList.RemoveAt(tracker.impressionList.Count - 1);
    }
}
