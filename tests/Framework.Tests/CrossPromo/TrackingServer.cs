using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// A tracking and content server on 127.0.0.1 with a free port: each path answers the status,
/// "Location" header and body it was given (404 otherwise), and the requests per path are counted.
/// </summary>
public sealed class TrackingServer : IDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, Reply> answers = new();
    private readonly ConcurrentDictionary<string, int> requests = new();

    public TrackingServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.Run(Handle);
        app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    /// <summary>"http://127.0.0.1:port", without a trailing "/".</summary>
    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + "/" + path.TrimStart('/');

    public void Answer(string path, int status, string? location = null, byte[]? body = null, string? contentType = null) =>
        answers["/" + path.TrimStart('/')] = new Reply(status, location, body ?? [], contentType);

    public int RequestsFor(string path) => requests.GetValueOrDefault("/" + path.TrimStart('/'));

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private async Task Handle(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        requests.AddOrUpdate(path, 1, (_, count) => count + 1);
        if (!answers.TryGetValue(path, out var answer))
        {
            context.Response.StatusCode = 404;
            return;
        }
        context.Response.StatusCode = answer.Status;
        if (answer.Location is not null)
            context.Response.Headers.Location = answer.Location;
        if (answer.ContentType is not null)
            context.Response.ContentType = answer.ContentType;
        context.Response.ContentLength = answer.Body.Length;
        await context.Response.Body.WriteAsync(answer.Body);
    }

    private sealed record Reply(int Status, string? Location, byte[] Body, string? ContentType);
}
