namespace Ambrel.CrossPromo;

/// <summary>One ad unit's placement queues and the ads it hands out.</summary>
/// <remarks>Main thread, except where a controller says otherwise.</remarks>
public interface IAdUnitController
{
    /// <summary>False until the first waterfall arrived.</summary>
    bool IsAvailable { get; }

    void Initialize();

    void Deinitialize();

    /// <summary>A new ad object for the next ready ad of the placement, or null.</summary>
    IAd? GetAdForPlacement(string placement);

    /// <summary>Replaces every placement queue of the unit with the entries, grouped by placement in their order.</summary>
    /// <exception cref="KeyNotFoundException">An entry's content map has no "video" entry; the queues built before it remain.</exception>
    void SetWaterfallsData(IReadOnlyList<WaterfallEntry> entries);

    bool IsAdAvailableForPlacement(string placement);

    /// <summary>Moves the placement's rotation on by one, as an impression does.</summary>
    /// <exception cref="ArgumentNullException">The placement is empty.</exception>
    void AdvanceQueue(string placement);
}
