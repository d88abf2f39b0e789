namespace Ambrel;

/// <summary>Remote parameters by key, and word when a newer set has been downloaded.</summary>
/// <remarks>A stand-in for the remote-configuration module; its callbacks arrive on the main thread.</remarks>
public interface IRemoteConfigSource
{
    event Action? RemoteConfigDownloaded;

    /// <summary>The parameter's text, or the empty text when it is not set.</summary>
    string GetString(string key);
}
