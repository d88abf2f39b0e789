using Platform.Io;

namespace Ambrel.CrossPromo;

/// <summary>
/// One GET of a tracking URL. The answer reaches the caller through the engine's I/O completion
/// queue, so a headless run sees it at the same point of its clock every time; without an engine
/// it is awaited directly.
/// </summary>
/// <remarks>Start on the main thread; the result is delivered there.</remarks>
internal static class TrackingHttp
{
    /// <summary>Engine seconds (wall seconds in the window) a tracking request may take.</summary>
    public const double TimeoutSeconds = 10;

    /// <summary>What a tracking URL answered: its status and its "Location" header, if any.</summary>
    public readonly record struct Answer(int Status, Uri? Location);

    /// <exception cref="Exception">Whatever the HTTP client threw: a transport error, an unusable URL, a timeout.</exception>
    public static Task<Answer> GetAsync(HttpClient client, string url)
    {
        async Task<Answer> Work(CancellationToken token)
        {
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            return new Answer((int)response.StatusCode, response.Headers.Location);
        }

        var engine = CrossPromoRuntime.Engine;
        if (engine is null || engine.IsDisposed)
            return Work(CancellationToken.None);
        var result = new TaskCompletionSource<Answer>();
        IoCompletionQueue.For(engine).Run($"cross-promotion tracking {url}", TimeoutSeconds, Work, outcome =>
        {
            if (outcome.TimedOut)
                result.SetException(new TimeoutException($"No answer from {url} within {TimeoutSeconds} s."));
            else if (outcome.Error is { } error)
                result.SetException(error);
            else
                result.SetResult(outcome.Value);
        });
        return result.Task;
    }
}
