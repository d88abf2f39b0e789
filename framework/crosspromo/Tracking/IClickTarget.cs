namespace Ambrel.CrossPromo;

/// <summary>Takes the user to a clicked ad's promoted app; the service tries targets by descending <see cref="Priority"/> until one handles it.</summary>
public interface IClickTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    /// <returns>True when this target handled the click.</returns>
    Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo);
}
