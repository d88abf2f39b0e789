using System.Numerics;
using Platform.Core;

namespace Platform.Hosting;

/// <summary>
/// What a host needs of the game it runs: how to start it, when an aiming drag may begin, where
/// a touch-plane point is on the screen, whether the launch happened, and its summary fields.
/// </summary>
public interface IGameSession
{
    /// <summary>
    /// Called by the host once the run is known to go ahead, before its engine exists: what can come
    /// up on a worker while the engine starts is started here. <see cref="Start"/> must work without it.
    /// </summary>
    void Prepare(RunOptions options)
    {
    }

    /// <summary>Sets the build list and loads the first level.</summary>
    void Start(Engine engine, RunOptions options);

    /// <summary>Build list names for --list-levels.</summary>
    IReadOnlyList<string> LevelNames { get; }

    /// <summary>True once the level accepts an aiming drag.</summary>
    bool IsAiming { get; }

    /// <summary>True once the launch has happened.</summary>
    bool HasLaunched { get; }

    /// <summary>The level's recorded winning drag target (world X, Z on the touch plane).</summary>
    /// <exception cref="Scenes.LevelFormatException">The level in play records no valid drag.</exception>
    Vector2 SolutionDrag { get; }

    /// <summary>Screen pixel (origin top left) at which the touch plane shows world point (x, z); null when no camera can see it.</summary>
    Vector2? ScreenPointOnTouchPlane(float x, float z);

    /// <summary>Adds the game's own fields to the summary.</summary>
    void WriteSummary(RunSummary summary);

    /// <summary>Where level <paramref name="level"/>'s band can be dragged, and its recorded drag; read without playing it.</summary>
    /// <exception cref="Scenes.LevelFormatException">The level file cannot be read.</exception>
    LevelAiming AimingOf(int level) => LevelAiming.Default;

    /// <summary>The files that make the levels (the build list, every level, the files they include): what a replay must find unchanged.</summary>
    IReadOnlyList<string> LevelFiles => [];
}
