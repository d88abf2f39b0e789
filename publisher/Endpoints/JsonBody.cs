using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Publisher.Json;

namespace Publisher.Endpoints;

/// <summary>Reads a request body that must be one JSON object, whatever content type it claims, and answers one that will not do.</summary>
internal static class JsonBody
{
    public static async Task<(JsonObject? Body, string Problem)> ReadObjectAsync(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body, Encoding.UTF8);
        var text = await reader.ReadToEndAsync(request.HttpContext.RequestAborted);
        try
        {
            return JsonNode.Parse(text) is JsonObject body ? (body, "") : (null, "the body is not a JSON object");
        }
        catch (JsonException exception)
        {
            return (null, $"the body is not JSON ({exception.Message})");
        }
    }

    /// <summary>The member's text, or null when it is missing or not a text.</summary>
    public static string? Text(JsonObject body, string name) =>
        body[name] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    /// <summary>The element as compact JSON: without the comments, trailing commas and layout of the file it was read from.</summary>
    public static string Plain(JsonElement element)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
            element.WriteTo(writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Status 400 with {"status": "error", "message": problem}.</summary>
    public static IResult Refuse(string problem) => Results.BadRequest(ProblemAnswer.Error(problem));
}
