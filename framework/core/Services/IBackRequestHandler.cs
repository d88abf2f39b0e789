namespace Ambrel;

/// <summary>Code that wants the platform's back request after the UI and state services passed on it.</summary>
public interface IBackRequestHandler
{
    /// <returns>Whether the request was handled.</returns>
    bool OnBackRequested();
}
