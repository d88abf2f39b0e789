using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Publisher.Json;

namespace Publisher.Endpoints;

/// <summary>
/// The subscription-tracking endpoint: the body is {"app_id", "data", "salt"}, where "data" is the
/// Base64 of the report's JSON encrypted with AES-128-CBC and PKCS7 padding under the report key
/// setting, the salt's 16 ASCII bytes being the vector. The decrypted JSON is recorded and listed
/// at "/subscription_tracking/reports"; a body that does not decrypt to a JSON object is refused. A
/// report named in the record-id header is taken once (<see cref="RecordIds"/>).
/// </summary>
public sealed class SubscriptionTrackingEndpoint : IPublisherEndpoint
{
    public const string Path = "/subscription_tracking/android/initialize_event";
    public const string ReportsPath = "/subscription_tracking/reports";

    public void Map(IEndpointRouteBuilder routes, PublisherState state)
    {
        routes.MapPost(Path, async (HttpRequest request) =>
        {
            if (RecordIds.IsRepeat(request.HttpContext))
                return Results.Json(StatusAnswer.Ok, PublisherJsonContext.Default.StatusAnswer);
            var (body, problem) = await JsonBody.ReadObjectAsync(request);
            if (body is null)
                return JsonBody.Refuse(problem);
            var data = JsonBody.Text(body, "data");
            var salt = JsonBody.Text(body, "salt");
            if (data is null || salt is null || JsonBody.Text(body, "app_id") is null)
                return JsonBody.Refuse("the body needs the texts \"app_id\", \"data\" and \"salt\"");
            if (!TryDecrypt(data, salt, state.Settings.SubscriptionReportKey, out var report, out problem))
                return JsonBody.Refuse(problem);
            state.Received.AddSubscription(Path, RecordIds.Of(request), report);
            return Results.Json(StatusAnswer.Ok, PublisherJsonContext.Default.StatusAnswer);
        });
        routes.MapGet(ReportsPath, () => Results.Json(state.Received.SubscriptionReports.Select(r => JsonNode.Parse(r)).ToArray(), PublisherJsonContext.Default.JsonNodeArray));
    }

    /// <summary>The plain JSON of a report; the key is never part of a problem text.</summary>
    public static bool TryDecrypt(string data, string salt, string key, out string report, out string problem)
    {
        report = "";
        try
        {
            using var aes = Aes.Create();
            var keyBytes = Encoding.UTF8.GetBytes(key);
            var iv = Encoding.ASCII.GetBytes(salt);
            if (keyBytes.Length != 16)
            {
                problem = "the stand-in's report key setting is not 16 bytes long";
                return false;
            }
            if (iv.Length != 16)
            {
                problem = $"the salt must be 16 characters, not {iv.Length}";
                return false;
            }
            aes.Key = keyBytes;
            report = Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(data), iv, PaddingMode.PKCS7));
        }
        catch (Exception exception) when (exception is FormatException or CryptographicException)
        {
            problem = $"the data does not decrypt ({exception.GetType().Name})";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(report);
            problem = document.RootElement.ValueKind == JsonValueKind.Object ? "" : "the report is not a JSON object";
        }
        catch (JsonException)
        {
            problem = "the decrypted report is not JSON";
        }
        return problem.Length == 0;
    }
}
