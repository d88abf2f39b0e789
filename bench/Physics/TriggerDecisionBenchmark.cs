using BenchmarkDotNet.Attributes;
using Game.Hosting;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Storage;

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
    private const float StepSeconds = 0.02f;
    private const double FrameSeconds = 1 / 60.0;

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
        var input = new ScriptedInput();
        engine = new Engine(new EngineSetup
        {
            Input = input,
            Paths = new AppPaths(dataDir),
            Log = new EngineLog { Console = TextWriter.Null },
        });
        engine.Physics.TriggerPairsDecidedIn = InBroadPhase
            ? Platform.Physics.PhysicsWorld.TriggerDecision.BroadPhase
            : Platform.Physics.PhysicsWorld.TriggerDecision.NarrowPhase;
        var session = new GameSession(LevelCatalog.Read(LevelCatalog.DefaultDirectory));
        session.Start(engine, new RunOptions { Headless = true, Level = Level });
        var drag = new DragDriver(input, session, new DragRequest(true, 0, 0));
        for (var i = 0; i < 1200 && !session.HasLaunched; i++)
        {
            drag.Tick();
            engine.RunFrame(FrameSeconds);
        }
        if (!session.HasLaunched)
            throw new InvalidOperationException("The recorded drag did not launch.");
    }

    [Benchmark(OperationsPerInvoke = StepsPerIteration)]
    public void PhysicsStep()
    {
        for (var i = 0; i < StepsPerIteration; i++)
        {
            engine.Physics.Step(StepSeconds);
            engine.Physics.DispatchContacts();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine?.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }
}
