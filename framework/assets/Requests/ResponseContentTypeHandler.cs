namespace Ambrel.Assets;

/// <summary>
/// Notes the Content-Type of the response it passes on: the cache records it and derives the file's
/// extension from it. One per download, all over one shared connection pool.
/// </summary>
internal sealed class ResponseContentTypeHandler() : DelegatingHandler(SharedHandler)
{
    private static readonly SocketsHttpHandler SharedHandler = new() { PooledConnectionLifetime = TimeSpan.FromMinutes(5) };

    private volatile string? contentType;

    /// <summary>The header as the server sent it; null until the response arrived or when it had none.</summary>
    public string? ContentType => contentType;

    /// <summary>A client for one download; the download's own deadline governs, not the client's.</summary>
    public HttpClient CreateClient() => new(this, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        if (response.Content.Headers.NonValidated.TryGetValues("Content-Type", out var values))
            contentType = values.ToString();
        return response;
    }
}
