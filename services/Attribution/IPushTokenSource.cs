namespace Services.Attribution;

/// <summary>
/// What attribution needs of the push-messaging service for uninstall measurement: the current
/// push token and the notice of a new one. Found through the service registry.
/// </summary>
public interface IPushTokenSource
{
    /// <summary>The latest push token, or null before one arrived.</summary>
    string? PushToken { get; }

    /// <summary>Raised with each new push token.</summary>
    event Action<string>? TokenReceived;
}
