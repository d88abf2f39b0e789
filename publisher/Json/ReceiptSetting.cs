namespace Publisher.Json;

/// <summary>What receipt validation answers from now on: {"answer": "valid"|"invalid"}.</summary>
internal sealed record ReceiptSetting(string Answer);
