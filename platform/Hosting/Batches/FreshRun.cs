using Platform.Scenes;

namespace Platform.Hosting.Batches;

/// <summary>
/// One run from fresh state, in this process: a new session, a new headless host (so a new engine)
/// and a new data directory, so its summary is the one a separate process with the same options
/// prints. The run's own log goes to its data directory only, which is removed afterwards.
/// </summary>
public static class FreshRun
{
    /// <summary>What one run gave: its summary, or the level file's error, and why it did not do all it was asked (null when it did).</summary>
    public sealed record Result(RunSummary Summary, string? Problem, string? LevelError)
    {
        public string? Outcome => Summary["outcome"] as string;
    }

    /// <param name="createSession">Makes a session with state of its own; called on the thread that runs it.</param>
    /// <param name="options">The run's options; its data directory is replaced by a fresh one.</param>
    public static Result Play(Func<IGameSession> createSession, RunOptions options)
    {
        var dataDir = RunFolder.Create("fresh-run-");
        var session = createSession();
        try
        {
            using var host = new HeadlessHost(options with { DataDir = dataDir }, TextWriter.Null, TextWriter.Null);
            try
            {
                var summary = host.Run(session);
                return new Result(summary, host.Problem, null);
            }
            catch (LevelFormatException e)
            {
                return new Result(new RunSummary { ["level"] = options.Level, ["error"] = e.Message }, e.Message, e.Message);
            }
        }
        finally
        {
            (session as IDisposable)?.Dispose();
            RunFolder.Remove(dataDir);
        }
    }
}
