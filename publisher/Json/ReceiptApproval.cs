using System.Text.Json.Nodes;

namespace Publisher.Json;

/// <summary>A receipt that validates, with its purchase data: {"result": "valid", "purchase": {...}}.</summary>
internal sealed record ReceiptApproval(string Result, JsonNode? Purchase);
