using System.Collections.Concurrent;
using Platform.Diagnostics;

namespace Platform.Storage;

/// <summary>
/// A preference store opening on a worker thread, so that the disk and the database library are
/// ready by the time the game first reads a preference. What the store logs while it opens (a
/// damaged file set aside) reaches the real log when the store is taken, on the taker's thread,
/// so a run's output keeps the same order whatever the worker's timing.
/// </summary>
public sealed class PreferenceStoreOpening
{
    private readonly Task<PreferenceStore> opening;
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> lines = new();

    public PreferenceStoreOpening(string directory)
    {
        var staging = new EngineLog { Console = TextWriter.Null };
        staging.MessageLogged += (level, message, _) => lines.Enqueue((level, message));
        opening = Task.Run(() => new PreferenceStore(directory, staging));
    }

    /// <summary>Waits for the store and hands it over; an error met while opening is thrown here.</summary>
    public PreferenceStore Take(EngineLog log)
    {
        try
        {
            return opening.GetAwaiter().GetResult();
        }
        finally
        {
            while (lines.TryDequeue(out var line))
                log.Write(line.Level, line.Message);
        }
    }

    /// <summary>Closes a store nobody took; an error it met no longer matters.</summary>
    public void Abandon()
    {
        try
        {
            opening.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or Hosting.UsageException)
        {
        }
    }
}
