using BenchmarkDotNet.Attributes;
using Platform.Core;
using Platform.Physics;

namespace Benchmarks.Physics;

/// <summary>
/// The physics steps of Level02's first two seconds after the recorded launch (the car through
/// the brick wall and across the office, every awake body inside the world-bounds and office
/// triggers), with pairs that have a trigger decided in the broad phase against the narrow phase.
/// </summary>
/// <remarks>The level is loaded and launched afresh for every iteration, so each measures the same steps.</remarks>
[MemoryDiagnoser, MinColumn, MedianColumn]
[SimpleJob(launchCount: 3, warmupCount: 3, iterationCount: 20)]
public class TriggerDecisionBenchmark
{
    private const int Level = 2;
    private const int StepsPerIteration = 100;

    private Engine engine = null!;
    private string dataDir = null!;

    [Params(false, true)]
    public bool InBroadPhase { get; set; }

    [GlobalSetup]
    public void CreateDataDirectory() => dataDir = Directory.CreateTempSubdirectory("bench-").FullName;

    [IterationSetup]
    public void LaunchLevel()
    {
        engine?.Dispose();
        engine = LaunchedLevel.Launch(Level, dataDir, fresh => fresh.Physics.TriggerPairsDecidedIn = InBroadPhase
            ? PhysicsWorld.TriggerDecision.BroadPhase
            : PhysicsWorld.TriggerDecision.NarrowPhase);
    }

    [Benchmark(OperationsPerInvoke = StepsPerIteration)]
    public void PhysicsStep() => LaunchedLevel.Step(engine, StepsPerIteration);

    [GlobalCleanup]
    public void Cleanup()
    {
        engine?.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }
}
