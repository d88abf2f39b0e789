using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Publisher.Endpoints;

/// <summary>
/// The assets server: "/assets/PATH" answers what was set for PATH at run time
/// (<see cref="PublisherState.Assets"/>), else the file PATH of the assets folder with the
/// Content-Type of its extension, else 404. The folder holds versioned resources in variants, one
/// file per version and variant (for example "posters/v2/hd.png"), so a configuration that asks
/// for a newer version names a new path. Nothing outside the folder is ever served.
/// </summary>
public sealed class AssetsEndpoint : IPublisherEndpoint
{
    public const string Prefix = "/assets";

    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    public void Map(IEndpointRouteBuilder routes, PublisherState state) =>
        routes.MapGet(Prefix + "/{**path}", (HttpContext context, string? path) => Serve(context, state, path ?? ""));

    private static async Task Serve(HttpContext context, PublisherState state, string path)
    {
        var response = context.Response;
        if (state.Assets.Find(path) is { } answer)
        {
            response.StatusCode = answer.Status;
            if (answer.ContentType is not null)
                response.ContentType = answer.ContentType;
            if (answer.Stalls)
            {
                await Stall(context, state);
                return;
            }
            response.ContentLength = answer.Body.Length;
            await response.Body.WriteAsync(answer.Body, context.RequestAborted);
            return;
        }
        if (FileIn(state.Settings.AssetsFolder, path) is not { } file)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        response.ContentType = ContentTypes.TryGetContentType(file, out var type) ? type : "application/octet-stream";
        await response.SendFileAsync(file, context.RequestAborted);
    }

    /// <summary>The existing file <paramref name="path"/> names inside <paramref name="folder"/>, or null; a path that leaves the folder names nothing.</summary>
    internal static string? FileIn(string folder, string path)
    {
        if (path.Length == 0 || path.Contains('\0') || path.Contains('\\') || Path.IsPathRooted(path))
            return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        return File.Exists(full) ? full : null;
    }

    private static async Task Stall(HttpContext context, PublisherState state)
    {
        context.Response.ContentLength = 1000;
        await context.Response.StartAsync();
        // Starting only queues the headers; the flush puts them on the wire.
        await context.Response.Body.FlushAsync();
        var stopping = context.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(state.Assets.StallToken, context.RequestAborted, stopping);
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        context.Abort();
    }
}
