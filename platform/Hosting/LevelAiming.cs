using System.Numerics;

namespace Platform.Hosting;

/// <summary>
/// Where a level's band can be dragged and its recorded winning drag, as the level tools need
/// them before they play it: a box of the touch plane in world x and z (the launcher stands at
/// its top edge's middle), and the drag target, or null when the level records none.
/// </summary>
public sealed record LevelAiming(Vector2 Min, Vector2 Max, Vector2? Solution)
{
    /// <summary>A launcher at the world origin with the default stretch of 3.5 m.</summary>
    public static LevelAiming Default { get; } = Around(Vector2.Zero, 3.5f, null);

    /// <summary>The band stretches at most <paramref name="stretch"/> behind the launcher, and as far to either side.</summary>
    public static LevelAiming Around(Vector2 launcher, float stretch, Vector2? solution) =>
        new(launcher - new Vector2(stretch, stretch), launcher + new Vector2(stretch, 0), solution);
}
