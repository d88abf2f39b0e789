namespace Publisher.Json;

/// <summary>A receipt that does not validate: {"result": "invalid", "message": ...}.</summary>
internal sealed record ReceiptRefusal(string Result, string Message);
