namespace Publisher.Json;

/// <summary>A batch taken in: {"status": "ok", "accepted": N}.</summary>
internal sealed record AcceptedAnswer(string Status, int Accepted);
