using BenchmarkDotNet.Attributes;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Scenes;

namespace Benchmarks.Frames;

/// <summary>
/// One headless frame of the engine showcase (300 boxes, a ragdoll, a trigger, a launched ball):
/// input, Starts, the frame's physics steps, Update, tweens, LateUpdate and the null renderer.
/// The scene is loaded afresh for every iteration so each measures the same stretch of the run.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmark
{
    private const int FramesPerIteration = 60;

    private Platform.Core.Engine engine = null!;
    private string scenePath = null!;
    private ComponentRegistry registry = null!;

    [GlobalSetup]
    public void FindScene()
    {
        scenePath = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Showcase.json");
        registry = ComponentRegistry.WithEngineComponents();
    }

    [IterationSetup]
    public void LoadScene()
    {
        engine?.Dispose();
        engine = new Platform.Core.Engine(new EngineSetup { Log = new EngineLog { Console = TextWriter.Null } });
        engine.Scenes.SetBuildList([SceneSource.FromFile(scenePath, registry)]);
        engine.Scenes.LoadScene(0);
        engine.RunFrame(1 / 60.0);
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void HeadlessFrame()
    {
        for (var i = 0; i < FramesPerIteration; i++)
            engine.RunFrame(1 / 60.0);
    }

    [GlobalCleanup]
    public void Dispose() => engine?.Dispose();
}
