using BenchmarkDotNet.Attributes;
using Services.Impressions;

namespace Benchmarks.Services;

/// <summary>
/// Uploading 1,000 queued impressions to the publisher stand-in on loopback: one request at a time,
/// each record leaving the stored queue after its answer, frames run back to back and answers
/// delivered as they arrive (the window's timing without its frame cap). Reported per record.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ImpressionUploadBenchmarks : ImpressionBench
{
    private const int Records = 1000;

    [GlobalSetup]
    public void Start() => StartServices();

    [IterationSetup]
    public void Queue1000()
    {
        Online = false;
        var filler = NewTracker();
        for (var i = 0; i < Records; i++)
            filler.TrackImpression(Impression, "IronSource", 0.0125);
        Online = true;
    }

    [Benchmark(OperationsPerInvoke = Records)]
    public int Upload1000QueuedRecords()
    {
        var sender = NewTracker();
        var frames = 0;
        while (sender.Queue.Count > 0)
        {
            Engine.RunFrame(1 / 60.0);
            if (++frames > 100 * Records)
                throw new InvalidOperationException($"{sender.Queue.Count} records still queued after {frames} frames.");
        }
        return frames;
    }
}
