using System.Collections.Concurrent;
using System.Net.Sockets;
using Ambrel.Assets;
using Ambrel.Utility;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace AssetCacheKill;

/// <summary>
/// Serves versioned files on the port and keeps up to four downloads into the cache running, with
/// ever new versions and the odd deletion, until the process is killed. The server sends slowly,
/// in small chunks, so that a kill usually lands in the middle of a write.
/// </summary>
internal static class Writer
{
    private const int ChunkSize = 16 * 1024;
    private const int MaxDownloads = 4;

    public static int Run(int port)
    {
        var versions = new ConcurrentDictionary<string, uint>();
        var app = StartServer(port, versions);
        var service = Harness.StartAssets();
        var random = new Random();
        var busy = new HashSet<string>();
        while (true)
        {
            ThreadUtility.InvokeAwaitingCallbacks();
            if (busy.Count < MaxDownloads)
                StartOne(port, service, random, versions, busy);
            Thread.Sleep(1);
        }
    }

    private static void StartOne(int port, AssetsService service, Random random, ConcurrentDictionary<string, uint> versions, HashSet<string> busy)
    {
        var version = (uint)random.Next(1, 1_000_000);
        if (random.Next(10) < 7)
        {
            var path = Harness.TemporaryPaths[random.Next(Harness.TemporaryPaths.Length)];
            if (!busy.Add(path))
                return;
            var url = Harness.TemporaryUrl(port, path);
            if (random.Next(10) == 0)
            {
                service.DeleteTemporaryResource(url);
                busy.Remove(path);
                return;
            }
            versions[path] = version;
            service.DownloadTemporaryResource(url, version, null, _ => busy.Remove(path), _ => busy.Remove(path));
            return;
        }
        var resource = Harness.ConfiguredResources[random.Next(Harness.ConfiguredResources.Length)];
        var configuredPath = Harness.ConfiguredPath(resource);
        if (!busy.Add(configuredPath))
            return;
        service.Config.FindResource(resource).defaultVariant.requiredVersion = version;
        versions[configuredPath] = version;
        service.DownloadResource(resource, null, _ => busy.Remove(configuredPath), _ => busy.Remove(configuredPath));
    }

    private static WebApplication StartServer(int port, ConcurrentDictionary<string, uint> versions)
    {
        for (var attempt = 0; ; attempt++)
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.WebHost.UseUrls(Harness.ServerUrl(port));
            builder.Logging.ClearProviders();
            var app = builder.Build();
            app.Run(context => Serve(context, port, versions));
            try
            {
                app.StartAsync().GetAwaiter().GetResult();
                return app;
            }
            catch (IOException exception) when (attempt < 50 && exception.InnerException is SocketException)
            {
                // The killed writer's socket may hold the port for a moment.
                Thread.Sleep(100);
            }
        }
    }

    private static async Task Serve(HttpContext context, int port, ConcurrentDictionary<string, uint> versions)
    {
        var path = (context.Request.Path.Value ?? "").TrimStart('/');
        var body = Payload.For(Harness.TemporaryUrl(port, path), versions.GetValueOrDefault(path, 1u));
        if (Payload.ContentTypeFor(path) is { } contentType)
            context.Response.ContentType = contentType;
        context.Response.ContentLength = body.Length;
        for (var offset = 0; offset < body.Length; offset += ChunkSize)
        {
            await context.Response.Body.WriteAsync(body.AsMemory(offset, Math.Min(ChunkSize, body.Length - offset)), context.RequestAborted);
            await context.Response.Body.FlushAsync(context.RequestAborted);
            await Task.Delay(1, context.RequestAborted);
        }
    }
}
