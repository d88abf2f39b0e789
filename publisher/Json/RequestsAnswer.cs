namespace Publisher.Json;

/// <summary>The request log: the counts by path and every request in arrival order.</summary>
internal sealed record RequestsAnswer(IReadOnlyDictionary<string, int> Counts, IReadOnlyList<RecordedRequest> Requests);
