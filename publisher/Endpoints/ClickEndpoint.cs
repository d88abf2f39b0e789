using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Publisher.CrossPromo;

namespace Publisher.Endpoints;

/// <summary>
/// The cross-promotion click tracking address: "?app=PACKAGE" is recorded and answered 302 with
/// the promoted app's store page as "Location": its web address
/// "https://play.google.com/store/apps/details?id=PACKAGE", or with "&amp;store=market" the store
/// app's "market://details?id=PACKAGE". A missing or malformed package is 400.
/// </summary>
public sealed class ClickEndpoint : IPublisherEndpoint
{
    public const string Path = "/crosspromo/click";

    public static string WebStoreAddress(string package) => $"https://play.google.com/store/apps/details?id={Uri.EscapeDataString(package)}";

    public static string MarketAddress(string package) => $"market://details?id={Uri.EscapeDataString(package)}";

    public void Map(IEndpointRouteBuilder routes, PublisherState state) =>
        routes.MapGet(Path, (string? app, string? store) =>
        {
            if (app is null || !CrossPromoCatalog.IsPackageName(app))
                return Results.BadRequest("A click names the promoted app's package: ?app=com.example.game");
            return store switch
            {
                null or "" or "web" => Results.Redirect(WebStoreAddress(app)),
                "market" => Results.Redirect(MarketAddress(app)),
                _ => Results.BadRequest("store is web (the default) or market."),
            };
        });
}
