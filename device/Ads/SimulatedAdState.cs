namespace Device.Ads;

public enum SimulatedAdState
{
    Loading,
    Loaded,
    LoadFailed,
    Expired,

    /// <summary>On screen (a banner: loaded and displayed).</summary>
    Showing,

    /// <summary>Shown and closed, or failed while showing: used up.</summary>
    Finished,

    /// <summary>Showing it failed before it opened: used up.</summary>
    ShowFailed,

    /// <summary>A banner that was taken down.</summary>
    Destroyed,
}
