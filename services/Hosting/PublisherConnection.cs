using System.Text.Json;
using Platform.Networking;

namespace Services.Hosting;

/// <summary>The publisher server a run talks to, and how to learn what it received.</summary>
/// <param name="ReceivedRequests">The requests the server received, by path; null when it cannot tell.</param>
/// <param name="Server">A server started for this run alone, stopped with the connection; null for one that outlives it.</param>
public sealed record PublisherConnection(Uri BaseUrl, Func<IReadOnlyDictionary<string, int>?> ReceivedRequests, IDisposable? Server = null) : IDisposable
{
    /// <summary>The listing holds every request with its body, so a long run's is large; a larger one is not read.</summary>
    public const int MaximumListingBytes = 64 * 1024 * 1024;

    public void Dispose() => Server?.Dispose();

    /// <summary>A server running elsewhere: what it received is read from its "/requests" listing.</summary>
    public static PublisherConnection Remote(Uri baseUrl) => new(baseUrl, () => ReadCounts(baseUrl));

    private static IReadOnlyDictionary<string, int>? ReadCounts(Uri baseUrl)
    {
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(3) };
            using var response = client.GetAsync(new Uri(baseUrl, "requests"), HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult();
            response.EnsureSuccessStatusCode();
            var text = BoundedAnswer.ReadTextAsync(response, MaximumListingBytes, CancellationToken.None).GetAwaiter().GetResult();
            using var document = JsonDocument.Parse(text);
            return document.RootElement.GetProperty("counts").EnumerateObject()
                .OrderBy(p => p.Name, StringComparer.Ordinal)
                .ToDictionary(p => p.Name, p => p.Value.GetInt32(), StringComparer.Ordinal);
        }
        catch (Exception exception) when (exception is HttpRequestException or HttpIOException or TaskCanceledException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            ServicesLog.Warning(nameof(PublisherConnection), nameof(ReceivedRequests), $"cannot read what {baseUrl} received: {exception.Message}");
            return null;
        }
    }
}
