namespace Platform.Networking;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,

    /// <summary>The server answered with a status below 400.</summary>
    Success,

    /// <summary>No answer: the connection failed or the request timed out.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,
}
