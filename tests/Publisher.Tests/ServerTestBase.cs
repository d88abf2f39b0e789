namespace Publisher.Tests;

/// <summary>A publisher server of each test's own on loopback, and a client addressed to it.</summary>
public abstract class ServerTestBase : IAsyncLifetime
{
    protected readonly HttpClient client;
    protected PublisherServer server = null!;

    protected ServerTestBase(HttpMessageHandler? handler = null)
    {
        client = handler is null ? new HttpClient() : new HttpClient(handler);
        client.Timeout = TimeSpan.FromSeconds(10);
    }

    /// <summary>Runs before the server starts (so that it can write the files they name) and gives its settings; null for the defaults.</summary>
    protected virtual Task<PublisherSettings?> PrepareAsync() => Task.FromResult<PublisherSettings?>(null);

    public async Task InitializeAsync()
    {
        server = await PublisherServer.StartAsync(await PrepareAsync());
        client.BaseAddress = server.BaseUrl;
    }

    public virtual async Task DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
    }
}
