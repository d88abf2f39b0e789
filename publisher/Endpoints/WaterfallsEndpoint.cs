using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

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
            var server = CrossPromoFile.ServerAddress(request);
            return Results.Json(catalog.Waterfalls.ToDictionary(unit => unit.Key, unit => unit.Value.Select(e => e.ResolvedOn(server)).ToArray()));
        });
}
