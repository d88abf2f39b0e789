namespace Publisher;

/// <summary>One request the server received, as it arrived.</summary>
public sealed record RecordedRequest(long Sequence, string Method, string Path, string Query, string Body, string Fault);
