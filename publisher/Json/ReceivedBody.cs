using System.Text.Json.Nodes;

namespace Publisher.Json;

/// <summary>One request body that arrived at a path: {"path", "body"}.</summary>
internal sealed record ReceivedBody(string Path, JsonObject Body);
