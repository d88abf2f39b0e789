using BenchmarkDotNet.Attributes;
using Game.Hosting;
using Platform.Audio;
using Platform.Core;
using Platform.Desktop.Rendering;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Rendering;
using Platform.Storage;
using Raylib_cs;

namespace Benchmarks.Frames;

/// <summary>
/// One window frame of a level in flight, split into its parts: <see cref="Present"/> clears and
/// shows an empty frame, <see cref="SceneOnly"/> and <see cref="OverlayOnly"/> add one layer each,
/// <see cref="WholeFrame"/> is what the game draws. A layer's cost is its run less Present.
/// The level is played on the fake clock with its recorded drag to a moment in flight, then held
/// still, so every frame draws the same picture. Needs a display: run it under xvfb-run.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 25)]
[MinColumn]
public class WindowFrameBenchmark
{
    private const int FramesAfterLaunch = 90;

    private Engine engine = null!;
    private RaylibGraphics graphics = null!;
    private string dataDir = null!;

    [Params(1, 2, 4)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "frame benchmark");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The benchmark needs a display (run it under xvfb-run).");
        Raylib.SetTargetFPS(0);
        graphics = new RaylibGraphics();

        dataDir = Directory.CreateTempSubdirectory("frame-bench").FullName;
        var input = new ScriptedInput();
        engine = new Engine(new EngineSetup
        {
            Paths = new AppPaths(dataDir),
            Log = new EngineLog { Console = TextWriter.Null },
            Graphics = graphics,
            Audio = new SilentAudioDevice(),
            Input = input,
        });
        engine.Screen.Width = Raylib.GetScreenWidth();
        engine.Screen.Height = Raylib.GetScreenHeight();
        // The game's components find each other through the run they are in, as in a host's run.
        using var run = engine.Enter();
        var session = new GameSession(LevelCatalog.Read(LevelCatalog.DefaultDirectory));
        session.Start(engine, new RunOptions { Level = Level });
        var drag = new DragDriver(input, session, new DragRequest(true, 0, 0));
        var afterLaunch = 0;
        for (var frame = 0; afterLaunch < FramesAfterLaunch; frame++)
        {
            if (frame > 3600)
                throw new InvalidOperationException($"Level {Level} did not launch within a minute of game time.");
            drag.Tick();
            engine.RunFrame(1 / 60.0);
            if (session.HasLaunched)
                afterLaunch++;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        graphics.Dispose();
        Raylib.CloseWindow();
        Directory.Delete(dataDir, true);
    }

    [Benchmark(Baseline = true)]
    public void Present()
    {
        using var run = engine.Enter();
        Raylib.BeginDrawing();
        graphics.DrawFrame(engine.DescribeFrame(), FrameLayers.Background);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void SceneOnly()
    {
        using var run = engine.Enter();
        Raylib.BeginDrawing();
        graphics.DrawFrame(engine.DescribeFrame(), FrameLayers.Scene);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void OverlayOnly()
    {
        using var run = engine.Enter();
        Raylib.BeginDrawing();
        graphics.DrawFrame(engine.DescribeFrame(), FrameLayers.Overlay);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void WholeFrame()
    {
        using var run = engine.Enter();
        graphics.Render(engine.DescribeFrame());
    }
}
