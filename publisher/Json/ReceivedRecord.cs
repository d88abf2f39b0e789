using System.Text.Json.Nodes;

namespace Publisher.Json;

/// <summary>One record that arrived at a path: {"path", "record"}.</summary>
internal sealed record ReceivedRecord(string Path, JsonObject Record);
