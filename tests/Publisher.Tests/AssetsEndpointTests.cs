using System.Net;
using Publisher.Endpoints;

namespace Publisher.Tests;

public sealed class AssetsEndpointTests : IAsyncLifetime
{
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(10) };
    private PublisherServer server = null!;

    public async Task InitializeAsync()
    {
        server = await PublisherServer.StartAsync();
        client.BaseAddress = server.BaseUrl;
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
    }

    [Theory]
    [InlineData("assets/posters/v2/hd.png", "image/png", 512)]
    [InlineData("assets/posters/v1/sd.png", "image/png", 256)]
    [InlineData("assets/tips/v1/pl.zip", "application/x-zip-compressed", 0)]
    public async Task TheAssetsFolder_ServesVersionedVariants_WithTheirContentType(string path, string type, int pngWidth)
    {
        var answer = await client.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(type, answer.Content.Headers.ContentType!.MediaType);
        var bytes = await answer.Content.ReadAsByteArrayAsync();
        if (pngWidth > 0)
            Assert.Equal(pngWidth, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
    }

    [Theory]
    [InlineData("assets/../remote-config.json")]
    [InlineData("assets/..%2F..%2FPublisher.dll")]
    [InlineData("assets/%2e%2e/remote-config.json")]
    [InlineData("assets/posters/%5C..%5C..%5Cremote-config.json")]
    [InlineData("assets/posters")]
    [InlineData("assets/posters/v3/hd.png")]
    public async Task PathsOutsideTheFolderOrMissing_Are404(string path) =>
        Assert.Equal(404, await RawStatus("/" + path));

    /// <summary>Sends the path exactly as written: an HTTP client would resolve its dot segments first.</summary>
    private async Task<int> RawStatus(string path)
    {
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(server.BaseUrl.Host, server.BaseUrl.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {server.BaseUrl.Authority}\r\nConnection: close\r\n\r\n"));
        var status = await new StreamReader(stream).ReadLineAsync();
        return int.Parse(status!.Split(' ')[1]);
    }

    [Fact]
    public void FileIn_KeepsEveryPathInsideTheFolder()
    {
        var folder = server.State.Settings.AssetsFolder;

        Assert.NotNull(AssetsEndpoint.FileIn(folder, "posters/v2/hd.png"));
        foreach (var path in new[] { "../remote-config.json", "posters/../../remote-config.json", "/etc/passwd", "posters\\..\\..\\x", "a\0b", "" })
            Assert.Null(AssetsEndpoint.FileIn(folder, path));
    }

    [Fact]
    public async Task FilesSetAtRunTime_TakePrecedence_FailAndStallAsTold()
    {
        server.State.Assets.Serve("posters/v2/hd.png", [1, 2, 3], "image/x-test");
        server.State.Assets.Fail("img/gone.png", 503);
        server.State.Assets.Stall("img/slow.png");

        var served = await client.GetAsync("assets/posters/v2/hd.png");
        Assert.Equal([1, 2, 3], await served.Content.ReadAsByteArrayAsync());
        Assert.Equal("image/x-test", served.Content.Headers.ContentType!.MediaType);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await client.GetAsync("assets/img/gone.png")).StatusCode);

        // A stalled answer has its headers out and its body never comes.
        var stalled = await client.GetAsync("assets/img/slow.png", HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal((HttpStatusCode.OK, 1000L), (stalled.StatusCode, stalled.Content.Headers.ContentLength));
        var body = stalled.Content.ReadAsByteArrayAsync();
        Assert.False(body.IsCompleted);
        server.State.Assets.ReleaseStalls();
        await Assert.ThrowsAnyAsync<Exception>(() => body);

        server.State.Assets.Clear();
        Assert.Equal(512, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian((await client.GetByteArrayAsync("assets/posters/v2/hd.png")).AsSpan(16)));
        Assert.Equal(4, server.Requests.Count("/assets/posters/v2/hd.png") + server.Requests.Count("/assets/img/gone.png") + server.Requests.Count("/assets/img/slow.png"));
    }

    [Fact]
    public async Task TheFaultTable_AppliesToAssetPaths()
    {
        server.Faults.Set("/assets/posters/v2/hd.png", EndpointFault.Error);

        Assert.Equal(HttpStatusCode.InternalServerError, (await client.GetAsync("assets/posters/v2/hd.png")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("assets/posters/v2/sd.png")).StatusCode);
    }
}
