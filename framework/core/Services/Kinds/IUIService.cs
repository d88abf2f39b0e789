namespace Ambrel;

/// <summary>The framework's screens; it may take the platform's back request.</summary>
[ServiceIdentifyingType]
public interface IUIService : ICoreServiceBase
{
    /// <returns>Whether the request was handled.</returns>
    bool RequestBack() => false;
}
