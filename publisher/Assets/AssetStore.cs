using System.Collections.Concurrent;

namespace Publisher.Assets;

/// <summary>How the assets server answers one path that was set at run time.</summary>
/// <param name="ContentType">Sent as "Content-Type"; null sends none.</param>
/// <param name="Stalls">Sends the headers, promising more body than it has, and then nothing until released.</param>
public sealed record AssetAnswer(int Status, byte[] Body, string? ContentType, bool Stalls = false);

/// <summary>
/// Files, failures and stalls that tests and tools put on the assets server at run time, by path
/// below "/assets/". They take precedence over the assets folder. Thread-safe.
/// </summary>
public sealed class AssetStore
{
    private readonly ConcurrentDictionary<string, AssetAnswer> answers = new(StringComparer.Ordinal);
    private CancellationTokenSource stalls = new();

    public void Serve(string path, byte[] body, string? contentType = null) => answers[Normalize(path)] = new AssetAnswer(200, body, contentType);

    /// <summary>Answers the path with an error status and a short body.</summary>
    public void Fail(string path, int status) => answers[Normalize(path)] = new AssetAnswer(status, "failed"u8.ToArray(), "text/plain");

    /// <summary>Answers 200 with the headers and then sends nothing until <see cref="ReleaseStalls"/>, the client leaving, or the server stopping.</summary>
    public void Stall(string path) => answers[Normalize(path)] = new AssetAnswer(200, [], null, Stalls: true);

    public bool Remove(string path) => answers.TryRemove(Normalize(path), out _);

    public AssetAnswer? Find(string path) => answers.TryGetValue(Normalize(path), out var answer) ? answer : null;

    /// <summary>Cancelled when the stalled answers are released.</summary>
    public CancellationToken StallToken => Volatile.Read(ref stalls).Token;

    /// <summary>Ends every stalled answer (the connection is dropped).</summary>
    public void ReleaseStalls()
    {
        // Not disposed: a request may be reading its token at this moment, and a source without a timer holds nothing.
        Interlocked.Exchange(ref stalls, new CancellationTokenSource()).Cancel();
    }

    /// <summary>Forgets every answer set at run time and releases the stalled ones.</summary>
    public void Clear()
    {
        ReleaseStalls();
        answers.Clear();
    }

    private static string Normalize(string path) => path.Trim().Trim('/');
}
