using System.Text;

namespace Platform.Networking;

/// <summary>
/// Reads an HTTP answer's body with a limit fitting its kind, so that a server answering far more
/// than it should fails the request instead of filling the memory. A declared length over the
/// limit fails before anything is read; a body without one is cut off once it passes the limit.
/// </summary>
/// <remarks>
/// Send with <see cref="HttpCompletionOption.ResponseHeadersRead"/>, or the client buffers the whole
/// body first. A body that ends before its declared length fails with the client's
/// <see cref="HttpIOException"/>; one that drips is ended by the caller's token.
/// </remarks>
public static class BoundedAnswer
{
    /// <summary>What a JSON answer of the publisher's endpoints may take.</summary>
    public const int JsonBytes = 1024 * 1024;

    private const int ChunkBytes = 16 * 1024;

    /// <exception cref="AnswerTooLargeException">The body is longer than <paramref name="maximumBytes"/>.</exception>
    public static async Task<byte[]> ReadAsync(HttpResponseMessage response, long maximumBytes, CancellationToken token)
    {
        var declared = response.Content.Headers.ContentLength;
        if (declared > maximumBytes)
            throw TooLarge(maximumBytes, $"it declares {declared} bytes");
        await using var source = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream(declared is { } length ? (int)length : 0);
        var buffer = new byte[ChunkBytes];
        int read;
        while ((read = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > maximumBytes)
                throw TooLarge(maximumBytes, "more arrived");
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }

    /// <summary>The body as UTF-8 text; see <see cref="ReadAsync"/>.</summary>
    public static async Task<string> ReadTextAsync(HttpResponseMessage response, long maximumBytes, CancellationToken token) =>
        Encoding.UTF8.GetString(await ReadAsync(response, maximumBytes, token).ConfigureAwait(false));

    /// <summary>A size for people: "1 MiB", "64 KiB", "300 bytes".</summary>
    public static string Describe(long bytes) => bytes switch
    {
        >= 1024 * 1024 when bytes % (1024 * 1024) == 0 => $"{bytes / (1024 * 1024)} MiB",
        >= 1024 when bytes % 1024 == 0 => $"{bytes / 1024} KiB",
        _ => $"{bytes} bytes",
    };

    private static AnswerTooLargeException TooLarge(long maximumBytes, string why) =>
        new($"the answer is larger than the {Describe(maximumBytes)} taken ({why})");
}
