using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Publisher.Endpoints;

/// <summary>
/// The remote parameters for the remote-configuration bridge: the JSON object of the settings' file,
/// read afresh for every request. A file that is missing or not a JSON object is a server error.
/// </summary>
public sealed class RemoteConfigEndpoint : IPublisherEndpoint
{
    public const string Path = "/remote-config/v1";

    public void Map(IEndpointRouteBuilder routes, PublisherState state) =>
        routes.MapGet(Path, () => Serve(state.Settings.RemoteConfigFile));

    private static IResult Serve(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return Results.Problem($"The remote parameters file '{file}' cannot be read: {exception.Message}");
        }
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return Results.Problem($"The remote parameters file '{file}' must hold one JSON object.");
            // Comments and trailing commas are for the person editing the file; the bridge gets plain JSON.
            return Results.Text(JsonBody.Plain(document.RootElement), "application/json");
        }
        catch (JsonException exception)
        {
            return Results.Problem($"The remote parameters file '{file}' is not valid JSON: {exception.Message}");
        }
    }
}
