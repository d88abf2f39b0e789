using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Publisher.CrossPromo;
using Publisher.Json;

namespace Publisher.Endpoints;

/// <summary>
/// The cross-promotion waterfalls: one JSON object whose members are the ad units
/// ("EmbeddedSquare", "Banner", "Interstitial", "Rewarded"), each a list of entries with the
/// waterfall entry's member names, from the cross-promotion file, with this server's addresses
/// made absolute.
/// </summary>
public sealed class WaterfallsEndpoint : IPublisherEndpoint
{
    public const string Path = "/crosspromo/waterfalls";

    public void Map(IEndpointRouteBuilder routes, PublisherState state) =>
        routes.MapGet(Path, (HttpRequest request) =>
        {
            if (!CrossPromoFile.TryLoad(state, out var catalog, out var problem))
                return problem;
            return Results.Json(Answer(catalog, CrossPromoFile.ServerAddress(request)), PublisherJsonContext.Default.DictionaryStringWaterfallEntryArray);
        });

    private static Dictionary<string, WaterfallEntry[]> Answer(CrossPromoCatalog catalog, Uri server) =>
        catalog.Waterfalls.ToDictionary(unit => unit.Key, unit => unit.Value.Select(e => e.ResolvedOn(server)).ToArray());

    /// <summary>
    /// Writes the answer once on the calling thread, so that the first request finds the serializer
    /// ready; a file that cannot be read or used is left for the requests to report.
    /// </summary>
    public static void PrepareAnswer(PublisherState state, Uri server)
    {
        try
        {
            if (CrossPromoFile.TryLoad(state, out var catalog, out _))
                _ = JsonSerializer.SerializeToUtf8Bytes(Answer(catalog, server), PublisherJsonContext.Default.DictionaryStringWaterfallEntryArray);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }
    }
}
