namespace Ambrel.CrossPromo;

/// <summary>Reports a displayed ad's impression; the service tries targets by descending <see cref="Priority"/> until one handles it.</summary>
public interface IImpressionTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    /// <returns>True when this target handled the impression.</returns>
    Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo);
}
