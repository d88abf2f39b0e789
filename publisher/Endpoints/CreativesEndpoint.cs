using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Publisher.Creatives;
using Publisher.CrossPromo;

namespace Publisher.Endpoints;

/// <summary>
/// The creatives of every app of the cross-promotion file, drawn by the server itself:
/// "/crosspromo/creatives/ID/page.html", the host page (text/html), and
/// "/crosspromo/creatives/ID/content.gif", the looping animation (image/gif). An app the file does
/// not list is 404.
/// </summary>
public sealed class CreativesEndpoint : IPublisherEndpoint
{
    public const string Prefix = "/crosspromo/creatives";
    public const string PageFile = "page.html";
    public const string ContentFile = "content.gif";

    // Drawing and compressing an animation takes a few milliseconds; equal apps give equal bytes.
    // Servers that start side by side (a level check's runs) wait for one drawing instead of each making its own.
    private static readonly ConcurrentDictionary<string, Lazy<byte[]>> Animations = new(StringComparer.Ordinal);

    /// <summary>
    /// Draws the animations of the apps in the cross-promotion file ahead of their first request,
    /// on the calling thread; a file that cannot be read or used is left for the requests to report.
    /// </summary>
    public static void DrawAhead(PublisherState state)
    {
        try
        {
            if (!CrossPromoFile.TryLoad(state, out var catalog, out _))
                return;
            foreach (var app in catalog.Apps)
                _ = Animation(app);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static byte[] Animation(PromotedApp app) =>
        Animations.GetOrAdd(app.CreativeKey, _ => new Lazy<byte[]>(() => CreativeArt.AnimatedGif(app), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    public static string PagePath(string appId) => $"{Prefix}/{appId}/{PageFile}";

    public static string ContentPath(string appId) => $"{Prefix}/{appId}/{ContentFile}";

    public void Map(IEndpointRouteBuilder routes, PublisherState state) =>
        routes.MapGet(Prefix + "/{app}/{file}", (string app, string file) =>
        {
            if (!CrossPromoFile.TryLoad(state, out var catalog, out var problem))
                return problem;
            if (catalog.FindApp(app) is not { } promoted)
                return Results.NotFound($"No promoted app \"{app}\" in the cross-promotion file.");
            return file switch
            {
                PageFile => Results.Bytes(Encoding.UTF8.GetBytes(HostPageTemplate.Render(promoted)), "text/html"),
                ContentFile => Results.Bytes(Animation(promoted), "image/gif"),
                _ => Results.NotFound($"An app's creatives are {PageFile} and {ContentFile}."),
            };
        });
}
