using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Publisher.Endpoints;

namespace Publisher;

/// <summary>
/// The publisher stand-in server: every <see cref="Endpoints"/> entry on one loopback address,
/// every request recorded before it is answered, and any endpoint told to fail answering as told.
/// </summary>
public sealed class PublisherServer : IAsyncDisposable, IDisposable
{
    /// <summary>A body that no endpoint speaks: not UTF-8, not JSON.</summary>
    internal static readonly byte[] GarbageBody = [0x1f, 0x8b, 0xff, 0x00, .. Encoding.ASCII.GetBytes("<<garbage>> {\"unterminated\": "), 0xfe];

    private const int MaximumRecordedBody = 64 * 1024;

    private readonly WebApplication app;
    private bool stopped;

    private PublisherServer(WebApplication app, PublisherState state, Uri baseUrl)
    {
        this.app = app;
        State = state;
        BaseUrl = baseUrl;
    }

    /// <summary>The services the server offers. Later services add their endpoint here.</summary>
    public static IReadOnlyList<IPublisherEndpoint> Endpoints { get; } =
    [
        new ControlEndpoints(),
        new RemoteConfigEndpoint(),
        new AnalyticsCollectorEndpoint(),
        new ImpressionDataEndpoint(),
        new SubscriptionTrackingEndpoint(),
        new AttributionEndpoints(),
        new CrashReportEndpoint(),
        new WaterfallsEndpoint(),
        new CreativesEndpoint(),
        new ImpressionEndpoint(),
        new ClickEndpoint(),
        new AssetsEndpoint(),
    ];

    public PublisherState State { get; }

    public RequestLog Requests => State.Requests;

    public FaultTable Faults => State.Faults;

    /// <summary>The server's address, ending with "/".</summary>
    public Uri BaseUrl { get; }

    /// <summary>Starts the server and waits until it listens; safe on a thread whose synchronisation context nobody pumps meanwhile.</summary>
    public static PublisherServer Start(PublisherSettings? settings = null) => Task.Run(() => StartAsync(settings)).GetAwaiter().GetResult();

    public static async Task<PublisherServer> StartAsync(PublisherSettings? settings = null, CancellationToken cancellation = default)
    {
        settings ??= new PublisherSettings();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, Args = [] });
        if (!settings.ConsoleLogging)
            builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        var app = builder.Build();
        app.Urls.Clear();
        app.Urls.Add($"http://{settings.Host}:{settings.Port}");
        var state = new PublisherState(settings);
        app.Use((context, next) => RecordAndApplyFaults(context, next, state, app.Lifetime.ApplicationStopping));
        foreach (var endpoint in Endpoints)
            endpoint.Map(app, state);
        await app.StartAsync(cancellation).ConfigureAwait(false);
        // With port 0 the address is known only once the server listens.
        var bound = new Uri(app.Urls.First());
        return new PublisherServer(app, state, new UriBuilder(bound) { Path = "/" }.Uri);
    }

    public async Task StopAsync()
    {
        if (stopped)
            return;
        stopped = true;
        await app.StopAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Stops the server from a thread pool thread, so that a caller's unpumped synchronisation context cannot block it.</summary>
    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    private static async Task RecordAndApplyFaults(HttpContext context, RequestDelegate next, PublisherState state, CancellationToken stopping)
    {
        var request = context.Request;
        if (ControlEndpoints.IsControlPath(request.Path))
        {
            await next(context);
            return;
        }
        var fault = state.Faults.For(request.Path);
        state.Requests.Add(request.Method, request.Path.Value ?? "/", request.QueryString.Value ?? "", await ReadBody(request), fault);
        switch (fault)
        {
            case EndpointFault.Error:
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await context.Response.WriteAsync("The stand-in was told to fail this endpoint.");
                return;
            case EndpointFault.NotFound:
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            case EndpointFault.Garbage:
                context.Response.ContentType = "application/json";
                await context.Response.Body.WriteAsync(GarbageBody);
                return;
            case EndpointFault.Hang:
                using (var hang = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping))
                {
                    try
                    {
                        await Task.Delay(Timeout.Infinite, hang.Token);
                    }
                    catch (OperationCanceledException)
                    {
                    }
                }
                context.Abort();
                return;
            default:
                await next(context);
                return;
        }
    }

    private static async Task<string> ReadBody(HttpRequest request)
    {
        if (request.ContentLength is 0 || (request.ContentLength is null && !request.Headers.TransferEncoding.Any()))
            return "";
        request.EnableBuffering();
        using var reader = new StreamReader(request.Body, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, leaveOpen: true);
        var buffer = new char[MaximumRecordedBody];
        var read = await reader.ReadBlockAsync(buffer, 0, buffer.Length);
        request.Body.Position = 0;
        return new string(buffer, 0, read);
    }
}
