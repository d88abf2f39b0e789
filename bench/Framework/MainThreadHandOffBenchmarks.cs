using Ambrel.Utility;
using BenchmarkDotNet.Attributes;
using Platform.Core;

namespace Benchmarks.Framework;

/// <summary>10,000 callbacks handed to the main thread from 4 threads, then one dispatch that runs them all.</summary>
[MemoryDiagnoser]
public class MainThreadHandOffBenchmarks
{
    private const int Threads = 4;
    private const int PerThread = 2500;

    private readonly Action callback;
    private Barrier start = null!;
    private Barrier done = null!;
    private Thread[] workers = null!;
    private volatile bool stopping;
    private int ran;
    private Engine engine = null!;
    private Engine.RunScope run;

    public MainThreadHandOffBenchmarks() => callback = () => ran++;

    [GlobalSetup]
    public void Setup()
    {
        // The hand-off goes to the main thread of the run entered here; the workers carry the run along.
        engine = new Engine(new EngineSetup { Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        run = engine.Enter();
        ThreadUtility.SetMainThreadId();
        ThreadUtility.InvokeAwaitingCallbacks();
        // Workers wait at a barrier so that thread start-up stays out of the measurement.
        start = new Barrier(Threads + 1);
        done = new Barrier(Threads + 1);
        workers = Enumerable.Range(0, Threads).Select(_ => new Thread(Work) { IsBackground = true }).ToArray();
        foreach (var worker in workers)
            worker.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        stopping = true;
        start.SignalAndWait();
        foreach (var worker in workers)
            worker.Join();
        engine.Dispose();
        run.Dispose();
    }

    [Benchmark]
    public int HandOff10000From4ThreadsAndDispatch()
    {
        ran = 0;
        start.SignalAndWait();
        done.SignalAndWait();
        ThreadUtility.InvokeAwaitingCallbacks();
        if (ran != Threads * PerThread)
            throw new InvalidOperationException($"Only {ran} callbacks ran.");
        return ran;
    }

    private void Work()
    {
        while (true)
        {
            start.SignalAndWait();
            if (stopping)
                return;
            for (var i = 0; i < PerThread; i++)
                ThreadUtility.ExecuteOnMainThread(callback);
            done.SignalAndWait();
        }
    }
}
