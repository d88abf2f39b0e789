/*
 * Gives a test its own running engine and the means to drive and inspect it. The constructor sets
 * up the directory, log capture, engine and run in that order, then loads the configuration unless
 * told not to. Log messages gather in one locked list, which Lines copies and Messages, Logged and
 * Count search. RunUntil steps frames while other threads work, and Dispose closes the engine
 * before it removes the directory.
 */
using Ambrel;
using Ambrel.Data;
using Ambrel.Utility;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;

namespace Framework.Tests;

/// <summary>
/// A fresh engine in a temporary data directory, its run entered on the test's flow, so every
/// facade reaches this test's framework alone; the engine's log is
/// captured, and the calling thread is recorded as the main thread.
/// </summary>
public sealed class FrameworkFixture : IDisposable
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = new();
    private readonly Engine.RunScope run;

    public FrameworkFixture(string? configText = null, bool loadConfig = true)
    {
        // The new GUID keeps tests that run in parallel out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "ambrel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        var log = new EngineLog { Console = TextWriter.Null };
        // Subscribed before the engine is built, so messages logged during its construction are
        // captured too.
        log.MessageLogged += (level, message, _) =>
        {
            lock (gate)
                lines.Add((level, message));
        };
        Engine = new Engine(new EngineSetup { Paths = new AppPaths(Path.Combine(Root, "data"), Path.Combine(Root, "app")), Log = log });
        Engine.Paths.EnsureCreated();

        run = Engine.Enter();
        Context = FrameworkContext.For(Engine);
        Directory.CreateDirectory(Application.StreamingAssetsPath);
        ThreadUtility.SetMainThreadId();
        if (loadConfig)
            ConfigTools.LoadConfig(configText);
    }

    public Engine Engine { get; }

    public FrameworkContext Context { get; }

    public string Root { get; }

    public string PersistentPath(string name) => Path.Combine(Application.PersistentDataPath, name);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Hands out a copy made under the lock, so a caller can enumerate it while another thread
        // logs.
        get
        {
            lock (gate)
                return lines.ToArray();
        }
    }

    /// <summary>
    /// The snapshot is taken at the call and only the filtering is deferred, so messages logged
    /// later do not appear in the result.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public bool Logged(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public int Count(string fragment) => Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void ClearLog()
    {
        lock (gate)
            lines.Clear();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; for work that finishes on another thread.</summary>
    public void RunUntil(Func<bool> condition, int timeoutMilliseconds = 10000)
    {
        var deadline = Environment.TickCount64 + timeoutMilliseconds;
        // The condition is tested before the deadline, so one that already holds returns without
        // running a frame.
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
                throw new TimeoutException("The condition did not hold in time.");
            Thread.Sleep(5);
            Engine.RunFrame(1 / 60.0);
        }
    }

    public void Dispose()
    {
        // The engine closes while its run is still entered, so facades used during shutdown can
        // still reach it.
        Engine.Dispose();
        run.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
