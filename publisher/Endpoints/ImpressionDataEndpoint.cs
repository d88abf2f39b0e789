using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Publisher.Json;

namespace Publisher.Endpoints;

/// <summary>
/// The impression-data endpoints, one per mediation: each takes one impression record as a JSON
/// object with the sender's "app_id" and "server_version" "v1" and answers {"status": "ok"}, or
/// {"status": "error", "message": …} for a record it cannot take; both answers are status 200, as
/// the client expects. A record named in the record-id header is taken once (<see cref="RecordIds"/>).
/// </summary>
public sealed class ImpressionDataEndpoint : IPublisherEndpoint
{
    public const string MoPubPath = "/send-data/v1";
    public const string IronSourcePath = "/send-data/ironsource/v1";
    public const string ListPath = "/send-data/impressions";

    public void Map(IEndpointRouteBuilder routes, PublisherState state)
    {
        foreach (var path in new[] { MoPubPath, IronSourcePath })
        {
            routes.MapPost(path, async (HttpRequest request) =>
            {
                if (RecordIds.IsRepeat(request.HttpContext))
                    return Results.Json(StatusAnswer.Ok, PublisherJsonContext.Default.StatusAnswer);
                var (record, problem) = await JsonBody.ReadObjectAsync(request);
                if (record is not null)
                    problem = JsonBody.Text(record, "app_id") is not { Length: > 0 } ? "the record names no app_id"
                        : JsonBody.Text(record, "server_version") != "v1" ? "the record's server_version is not v1"
                        : "";
                if (record is null || problem.Length > 0)
                    return Results.Json(ProblemAnswer.Error(problem), PublisherJsonContext.Default.ProblemAnswer);
                state.Received.AddImpression(path, RecordIds.Of(request), record);
                return Results.Json(StatusAnswer.Ok, PublisherJsonContext.Default.StatusAnswer);
            });
        }
        routes.MapGet(ListPath, () => Results.Json(state.Received.Impressions.Select(i => new ReceivedRecord(i.Path, i.Record)).ToArray(), PublisherJsonContext.Default.ReceivedRecordArray));
    }
}
