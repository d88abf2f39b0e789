using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Publisher.Json;

namespace Publisher.Endpoints;

/// <summary>
/// The analytics collector: batches of event, user-property and consent records from the analytics
/// class ("records", with the sender's "app_instance_id"), kept in arrival order and listed at
/// "/analytics/v1/records". A batch named in the record-id header is taken once (<see cref="RecordIds"/>).
/// </summary>
public sealed class AnalyticsCollectorEndpoint : IPublisherEndpoint
{
    public const string BatchPath = "/analytics/v1/batch";
    public const string RecordsPath = "/analytics/v1/records";

    public void Map(IEndpointRouteBuilder routes, PublisherState state)
    {
        routes.MapPost(BatchPath, async (HttpRequest request) =>
        {
            var (body, problem) = await JsonBody.ReadObjectAsync(request);
            if (body?["records"] is not JsonArray batch)
                return JsonBody.Refuse(body is null ? problem : "the batch has no \"records\" array");
            var sender = body["app_instance_id"]?.DeepClone();
            var records = batch.OfType<JsonObject>().Select(r =>
            {
                var record = (JsonObject)r.DeepClone();
                record["app_instance_id"] = sender?.DeepClone();
                return record;
            }).ToArray();
            // A batch sent again is answered as taken before, with what it held.
            state.Received.AddAnalytics(BatchPath, RecordIds.Of(request), records);
            return Results.Json(new AcceptedAnswer("ok", records.Length), PublisherJsonContext.Default.AcceptedAnswer);
        });
        routes.MapGet(RecordsPath, () => Results.Json(state.Received.AnalyticsRecords, PublisherJsonContext.Default.IReadOnlyListJsonObject));
    }
}
