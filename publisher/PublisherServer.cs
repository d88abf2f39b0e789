using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Publisher.Endpoints;
using Publisher.Json;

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

    private const int ListenBacklog = 512;

    private readonly Task<WebApplication> started;
    private bool stopped;

    private PublisherServer(PublisherState state, Uri baseUrl, Task<WebApplication> started)
    {
        State = state;
        BaseUrl = baseUrl;
        this.started = started;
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

    /// <summary>Starts the server and waits until it serves; safe on a thread whose synchronisation context nobody pumps meanwhile.</summary>
    public static PublisherServer Start(PublisherSettings? settings = null) => Task.Run(() => StartAsync(settings)).GetAwaiter().GetResult();

    public static async Task<PublisherServer> StartAsync(PublisherSettings? settings = null, CancellationToken cancellation = default)
    {
        var server = StartInBackground(settings);
        try
        {
            await server.started.WaitAsync(cancellation).ConfigureAwait(false);
        }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return server;
    }

    /// <summary>
    /// Listens at once and starts serving on the thread pool, so that a caller can go on with its
    /// own start meanwhile: the address is bound before this returns, and connections made before
    /// the server is up wait in the listening socket's backlog until it serves them. The server
    /// answers one control request of its own (never recorded) before it counts as started, so that
    /// the first request a client makes does not wait for the first use of the routing and the HTTP code.
    /// </summary>
    /// <remarks>A server that cannot start closes its socket, so clients are refused; <see cref="StopAsync"/> then throws why.</remarks>
    /// <exception cref="SocketException">The address cannot be bound.</exception>
    public static PublisherServer StartInBackground(PublisherSettings? settings = null)
    {
        settings ??= new PublisherSettings();
        if (!IPAddress.TryParse(settings.Host, out var address))
            throw new ArgumentException($"The server listens on an IP address, not '{settings.Host}'.", nameof(settings));
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(address, settings.Port));
            socket.Listen(ListenBacklog);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        var bound = (IPEndPoint)socket.LocalEndPoint!;
        var baseUrl = new UriBuilder("http", bound.Address.ToString(), bound.Port, "/").Uri;
        var state = new PublisherState(settings);
        // The first request, which waits in the backlog until the server serves, gets the client's
        // side of the HTTP code going while the server is being built.
        // The game's GAME_WARM_UPS=off, which checks that runs repeat without any head start, leaves it out too.
        var warmUp = string.Equals(Environment.GetEnvironmentVariable("GAME_WARM_UPS"), "off", StringComparison.OrdinalIgnoreCase)
            ? Task.CompletedTask
            : Task.Run(() => WarmUp(baseUrl));
        // The creatives' animations are drawn once per app: the game's first downloads find them made.
        _ = Task.Run(() => CreativesEndpoint.DrawAhead(state));
        return new PublisherServer(state, baseUrl, Task.Run(() => ServeAsync(settings, state, socket, baseUrl, warmUp)));
    }

    private static async Task<WebApplication> ServeAsync(PublisherSettings settings, PublisherState state, Socket socket, Uri baseUrl, Task warmUp)
    {
        try
        {
            // Only what the endpoints use: Kestrel on sockets, routing, and the console log when asked
            // for; no configuration files, no file watching, no default middleware.
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, Args = [] });
            builder.WebHost.UseKestrelCore();
            builder.Services.AddRoutingCore();
            // Answers written through the server's own JSON options (refusals' texts) use the generated code too.
            builder.Services.ConfigureHttpJsonOptions(options => options.SerializerOptions.TypeInfoResolverChain.Insert(0, PublisherJsonContext.Default));
            if (settings.ConsoleLogging)
                builder.Logging.AddSimpleConsole();
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            // The server takes over the socket bound above, which already holds any early connections.
            var handedOver = false;
            builder.WebHost.UseSockets(options => options.CreateBoundListenSocket = endpoint =>
            {
                if (handedOver || !endpoint.Equals(socket.LocalEndPoint))
                    return SocketTransportOptions.CreateDefaultBoundListenSocket(endpoint);
                handedOver = true;
                return socket;
            });
            var app = builder.Build();
            app.Urls.Clear();
            app.Urls.Add(new Uri(baseUrl, "/").GetLeftPart(UriPartial.Authority));
            app.Use((context, next) => RecordAndApplyFaults(context, next, state, app.Lifetime.ApplicationStopping));
            foreach (var endpoint in Endpoints)
                endpoint.Map(app, state);
            await app.StartAsync().ConfigureAwait(false);
            // The game's first request is for the waterfalls: their answer's contract is built while nothing waits for it.
            WaterfallsEndpoint.PrepareAnswer(state, baseUrl);
            await warmUp.ConfigureAwait(false);
            return app;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static async Task WarmUp(Uri baseUrl)
    {
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            using var answer = await client.GetAsync(new Uri(baseUrl, ControlEndpoints.FaultsPath.TrimStart('/'))).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
        {
            // Only a head start: a server that cannot answer itself shows that at the client's first request.
        }
    }

    /// <exception cref="Exception">Whatever kept the server from starting.</exception>
    public async Task StopAsync()
    {
        if (stopped)
            return;
        stopped = true;
        var app = await started.ConfigureAwait(false);
        await app.StopAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await (await started.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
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
        if (fault == EndpointFault.None && RecordIds.Of(request) is { } recordId && state.Received.WasAccepted(request.Path.Value ?? "/", recordId))
        {
            // A record sent again after its answer was lost is answered, not counted again.
            RecordIds.MarkRepeat(context);
            await next(context);
            return;
        }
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
            case EndpointFault.Huge or EndpointFault.Lying or EndpointFault.Truncated or EndpointFault.Drip:
                await HostileAnswers.Write(fault, context, stopping);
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
