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
}

public static class EndpointFaults
{
    /// <summary>"500", "hang", "garbage", "404" or "none", as the command line and the control endpoint write them.</summary>
    public static EndpointFault Parse(string text) => text.Trim().ToLowerInvariant() switch
    {
        "none" or "" => EndpointFault.None,
        "500" or "error" => EndpointFault.Error,
        "hang" => EndpointFault.Hang,
        "garbage" => EndpointFault.Garbage,
        "404" or "notfound" => EndpointFault.NotFound,
        _ => throw new ArgumentException($"Unknown fault '{text}': use 500, hang, garbage, 404 or none."),
    };

    public static string Name(this EndpointFault fault) => fault switch
    {
        EndpointFault.Error => "500",
        EndpointFault.Hang => "hang",
        EndpointFault.Garbage => "garbage",
        EndpointFault.NotFound => "404",
        _ => "none",
    };
}
