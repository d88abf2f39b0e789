using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Publisher.Json;

namespace Publisher.Endpoints;

/// <summary>
/// Crash reports from the crash-reporting bridge: a POST of one JSON object with a "reportId" and
/// an "exception" object ("type", "message"). A well-formed report is answered {"status": "ok"}; a
/// malformed one 400 with {"status": "error", "message": ...}, so the bridge does not send it again.
/// The reports themselves are in the request log.
/// </summary>
public sealed class CrashReportEndpoint : IPublisherEndpoint
{
    public const string Path = "/crash-reports/v1";

    public void Map(IEndpointRouteBuilder routes, PublisherState state) =>
        routes.MapPost(Path, async (HttpRequest request) =>
        {
            using var reader = new StreamReader(request.Body);
            var problem = Problem(await reader.ReadToEndAsync());
            return problem is null
                ? Results.Json(StatusAnswer.Ok, PublisherJsonContext.Default.StatusAnswer)
                : Results.Json(ProblemAnswer.Error(problem), PublisherJsonContext.Default.ProblemAnswer, statusCode: StatusCodes.Status400BadRequest);
        });

    private static string? Problem(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "A crash report is one JSON object.";
            if (!root.TryGetProperty("reportId", out var id) || id.ValueKind != JsonValueKind.String || id.GetString()!.Length == 0)
                return "A crash report needs a \"reportId\" text.";
            if (!root.TryGetProperty("exception", out var exception) || exception.ValueKind != JsonValueKind.Object
                || !exception.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
                return "A crash report needs an \"exception\" object with a \"type\" text.";
            return null;
        }
        catch (JsonException exception)
        {
            return $"The body is not JSON: {exception.Message}";
        }
    }
}
