using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Publisher.Json;

namespace Publisher.Endpoints;

/// <summary>
/// The stand-in's own controls, not recorded: "/requests" lists what arrived (GET) or forgets it
/// (DELETE); "/faults" lists the faults (GET), sets one with "?path=/x&amp;fault=500|hang|garbage|404|huge|lying|truncated|drip|none"
/// (PUT) or clears them (DELETE).
/// </summary>
public sealed class ControlEndpoints : IPublisherEndpoint
{
    public const string RequestsPath = "/requests";
    public const string FaultsPath = "/faults";

    public static bool IsControlPath(PathString path) =>
        path.StartsWithSegments(RequestsPath, StringComparison.OrdinalIgnoreCase) || path.StartsWithSegments(FaultsPath, StringComparison.OrdinalIgnoreCase);

    public void Map(IEndpointRouteBuilder routes, PublisherState state)
    {
        routes.MapGet(RequestsPath, () => Results.Json(new RequestsAnswer(state.Requests.CountsByPath(), state.Requests.All), PublisherJsonContext.Default.RequestsAnswer));
        routes.MapDelete(RequestsPath, () =>
        {
            state.Requests.Clear();
            return Results.NoContent();
        });
        routes.MapGet(FaultsPath, () => Results.Json(state.Faults.Snapshot(), PublisherJsonContext.Default.IReadOnlyDictionaryStringString));
        routes.MapPut(FaultsPath, (string? path, string? fault) =>
        {
            if (string.IsNullOrWhiteSpace(path))
                return Results.BadRequest($"Give the endpoint as ?path=/remote-config/v1 (or * for every endpoint) and the fault as &fault={EndpointFaults.Names}|none.");
            try
            {
                state.Faults.Set(path, EndpointFaults.Parse(fault ?? "none"));
            }
            catch (ArgumentException exception)
            {
                return Results.BadRequest(exception.Message);
            }
            return Results.Json(state.Faults.Snapshot(), PublisherJsonContext.Default.IReadOnlyDictionaryStringString);
        });
        routes.MapDelete(FaultsPath, () =>
        {
            state.Faults.Clear();
            return Results.NoContent();
        });
    }
}
