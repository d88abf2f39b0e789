namespace Platform.Hosting.Maps;

/// <summary>How one drag of the map ended.</summary>
public enum CellOutcome
{
    Win,
    Rest,
    OutOfWorld,
    None,
}
