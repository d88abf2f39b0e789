namespace Publisher;

/// <summary>How an endpoint misbehaves when told to.</summary>
public enum EndpointFault
{
    None,

    /// <summary>Answers status 500.</summary>
    Error,

    /// <summary>Never answers; the request stays open until the client gives up or the server stops.</summary>
    Hang,

    /// <summary>Answers 200 with a body that is not what the endpoint speaks.</summary>
    Garbage,

    /// <summary>Answers 404.</summary>
    NotFound,

    /// <summary>Answers 200 with a body of <see cref="HostileAnswers.HugeBytes"/>, without declaring its length.</summary>
    Huge,

    /// <summary>Declares a longer body than it sends, then keeps the connection open without a word more.</summary>
    Lying,

    /// <summary>Declares its body's length, sends half of it and cuts the connection (which may overtake what was sent).</summary>
    Truncated,

    /// <summary>Sends its body one byte at a time, <see cref="HostileAnswers.DripInterval"/> apart, for as long as the client listens.</summary>
    Drip,
}

public static class EndpointFaults
{
    /// <summary>The names <see cref="Parse"/> takes, for messages.</summary>
    public const string Names = "500|hang|garbage|404|huge|lying|truncated|drip";

    /// <summary>"500", "hang", "garbage", "404", "huge", "lying", "truncated", "drip" or "none", as the command line and the control endpoint write them.</summary>
    public static EndpointFault Parse(string text) => text.Trim().ToLowerInvariant() switch
    {
        "none" or "" => EndpointFault.None,
        "500" or "error" => EndpointFault.Error,
        "hang" => EndpointFault.Hang,
        "garbage" => EndpointFault.Garbage,
        "404" or "notfound" => EndpointFault.NotFound,
        "huge" => EndpointFault.Huge,
        "lying" => EndpointFault.Lying,
        "truncated" => EndpointFault.Truncated,
        "drip" => EndpointFault.Drip,
        _ => throw new ArgumentException($"Unknown fault '{text}': use {Names.Replace("|", ", ", StringComparison.Ordinal)} or none."),
    };

    public static string Name(this EndpointFault fault) => fault switch
    {
        EndpointFault.Error => "500",
        EndpointFault.Hang => "hang",
        EndpointFault.Garbage => "garbage",
        EndpointFault.NotFound => "404",
        EndpointFault.Huge => "huge",
        EndpointFault.Lying => "lying",
        EndpointFault.Truncated => "truncated",
        EndpointFault.Drip => "drip",
        _ => "none",
    };
}
