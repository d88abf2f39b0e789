namespace Platform.Threading;

/// <summary>
/// Whether the process loads libraries on workers before they are first needed (the solver, the
/// preference store's database, the framework's serializer contracts, the property-list reader).
/// Warm-ups only save time: a run prints the same summary without them, which is what switching
/// them off (<see cref="Variable"/> set to "off") is for.
/// </summary>
public static class WarmUps
{
    public const string Variable = "GAME_WARM_UPS";

    /// <summary>Read once: the environment of the process decides for all its runs.</summary>
    public static bool Enabled { get; } = !string.Equals(Environment.GetEnvironmentVariable(Variable), "off", StringComparison.OrdinalIgnoreCase);
}
