using Publisher;
using Publisher.Endpoints;

namespace Framework.Tests.Assets;

/// <summary>
/// The publisher's assets server on 127.0.0.1 with a free port, the one the game talks to: it
/// serves the files it is given, each with its Content-Type (or none), and the packed assets
/// folder; anything else is 404. It can be told to fail or stall per path, and counts the
/// requests per path.
/// </summary>
public sealed class AssetServer : IDisposable
{
    private readonly PublisherServer server = PublisherServer.Start();

    /// <summary>"http://127.0.0.1:port/assets", without a trailing "/".</summary>
    public string BaseUrl => new Uri(server.BaseUrl, AssetsEndpoint.Prefix).AbsoluteUri;

    public string Url(string path) => BaseUrl + "/" + path.TrimStart('/');

    public void Serve(string path, byte[] body, string? contentType = null) => server.State.Assets.Serve(path, body, contentType);

    /// <summary>Answers the path with an error status and a short body.</summary>
    public void Fail(string path, int status) => server.State.Assets.Fail(path, status);

    /// <summary>Sends the headers and then nothing until <see cref="ReleaseHangs"/> or disposal.</summary>
    public void Hang(string path) => server.State.Assets.Stall(path);

    public int RequestsFor(string path) => server.Requests.Count(AssetsEndpoint.Prefix + "/" + path.TrimStart('/'));

    public void ReleaseHangs() => server.State.Assets.ReleaseStalls();

    /// <summary>Forgets every file, failure and count, and ends hanging answers; for the next test.</summary>
    public void Reset()
    {
        server.State.Assets.Clear();
        server.Faults.Clear();
        server.Requests.Clear();
    }

    public void Dispose()
    {
        ReleaseHangs();
        server.Dispose();
    }
}
