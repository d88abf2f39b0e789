using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Framework.Tests.Assets;

/// <summary>
/// An assets server on 127.0.0.1 with a free port: it serves the files it is given, each with its
/// Content-Type (or none), answers 404 for anything else, and can be told to fail or hang per path.
/// It counts the requests per path.
/// </summary>
public sealed class AssetServer : IDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, Answer> answers = new();
    private readonly ConcurrentDictionary<string, int> requests = new();
    private CancellationTokenSource hangs = new();

    public AssetServer()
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

    public void Serve(string path, byte[] body, string? contentType = null) => answers["/" + path.TrimStart('/')] = new Answer(200, body, contentType, false);

    /// <summary>Answers the path with an error status and a short body.</summary>
    public void Fail(string path, int status) => answers["/" + path.TrimStart('/')] = new Answer(status, "failed"u8.ToArray(), "text/plain", false);

    /// <summary>Sends the headers and then nothing until <see cref="ReleaseHangs"/> or disposal.</summary>
    public void Hang(string path) => answers["/" + path.TrimStart('/')] = new Answer(200, [], null, true);

    public int RequestsFor(string path) => requests.GetValueOrDefault("/" + path.TrimStart('/'));

    public void ReleaseHangs()
    {
        var released = Interlocked.Exchange(ref hangs, new CancellationTokenSource());
        released.Cancel();
        released.Dispose();
    }

    /// <summary>Forgets every file, failure and count, and ends hanging answers; for the next test.</summary>
    public void Reset()
    {
        ReleaseHangs();
        answers.Clear();
        requests.Clear();
    }

    public void Dispose()
    {
        ReleaseHangs();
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
        if (answer.ContentType is not null)
            context.Response.ContentType = answer.ContentType;
        if (answer.Hangs)
        {
            context.Response.ContentLength = 1000;
            await context.Response.StartAsync();
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(hangs.Token, context.RequestAborted);
            try
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
            context.Abort();
            return;
        }
        context.Response.ContentLength = answer.Body.Length;
        await context.Response.Body.WriteAsync(answer.Body);
    }

    private sealed record Answer(int Status, byte[] Body, string? ContentType, bool Hangs);
}
