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
/// The attribution service: launches, events, uninstall tokens and ad revenue are recorded; the
/// install's conversion data is the JSON object of the settings' file, read afresh for every
/// request; receipt validation answers {"result": "valid"} for a receipt whose signature fits its
/// purchase data while the stand-in is set to "valid", and {"result": "invalid", "message"}
/// otherwise. PUT "/attribution/v1/receipt-validation?answer=valid|invalid" changes that setting.
/// </summary>
public sealed class AttributionEndpoints : IPublisherEndpoint
{
    public const string LaunchPath = "/attribution/v1/launch";
    public const string ConversionDataPath = "/attribution/v1/conversion-data";
    public const string EventsPath = "/attribution/v1/events";
    public const string ValidateReceiptPath = "/attribution/v1/validate-receipt";
    public const string UninstallTokenPath = "/attribution/v1/uninstall-token";
    public const string AdRevenuePath = "/attribution/v1/ad-revenue";
    public const string ReceiptValidationPath = "/attribution/v1/receipt-validation";
    public const string ReceivedPath = "/attribution/v1/received";

    public void Map(IEndpointRouteBuilder routes, PublisherState state)
    {
        foreach (var path in new[] { LaunchPath, EventsPath, UninstallTokenPath, AdRevenuePath })
        {
            routes.MapPost(path, async (HttpRequest request) =>
            {
                var (body, problem) = await JsonBody.ReadObjectAsync(request);
                if (body is null)
                    return JsonBody.Refuse(problem);
                state.Received.AddAttribution(path, body);
                return Results.Json(StatusAnswer.Ok, PublisherJsonContext.Default.StatusAnswer);
            });
        }
        routes.MapGet(ConversionDataPath, () => ServeConversionData(state.Settings.ConversionDataFile));
        routes.MapPost(ValidateReceiptPath, async (HttpRequest request) =>
        {
            var (body, problem) = await JsonBody.ReadObjectAsync(request);
            if (body is null)
                return JsonBody.Refuse(problem);
            state.Received.AddAttribution(ValidateReceiptPath, body);
            var data = JsonBody.Text(body, "purchase_data");
            var signature = JsonBody.Text(body, "signature");
            if (data is null || signature is null || signature != Sign(data))
                return Results.Json(new ReceiptRefusal("invalid", "The signature does not match the purchase data."), PublisherJsonContext.Default.ReceiptRefusal);
            if (state.ReceiptValidation != "valid")
                return Results.Json(new ReceiptRefusal("invalid", "The store does not know this purchase."), PublisherJsonContext.Default.ReceiptRefusal);
            return Results.Json(new ReceiptApproval("valid", JsonNode.Parse(data)), PublisherJsonContext.Default.ReceiptApproval);
        });
        routes.MapPut(ReceiptValidationPath, (string? answer) =>
        {
            if (answer is not ("valid" or "invalid"))
                return Results.BadRequest("Give the answer as ?answer=valid or ?answer=invalid.");
            state.ReceiptValidation = answer;
            return Results.Json(new ReceiptSetting(answer), PublisherJsonContext.Default.ReceiptSetting);
        });
        routes.MapGet(ReceivedPath, () => Results.Json(state.Received.Attribution.Select(a => new ReceivedBody(a.Path, a.Body)).ToArray(), PublisherJsonContext.Default.ReceivedBodyArray));
    }

    /// <summary>The store's signature of purchase data: the Base64 of its SHA-256 digest.</summary>
    public static string Sign(string purchaseData) => Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(purchaseData)));

    private static IResult ServeConversionData(string file)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return Results.Problem($"The conversion data file '{file}' must hold one JSON object.");
            return Results.Text(JsonBody.Plain(document.RootElement), "application/json");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
        {
            return Results.Problem($"The conversion data file '{file}' cannot be served: {exception.Message}");
        }
    }
}
