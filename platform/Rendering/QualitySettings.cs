using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// The engine's quality levels: 0 Low, 1 Medium, 2 High (the default). A lower level draws the
/// scene into a smaller picture that the window scales up, and lets effects spawn fewer pieces.
/// One per engine: <c>engine.GetSystem&lt;QualitySettings&gt;()</c>.
/// </summary>
public sealed class QualitySettings
{
    public static readonly IReadOnlyList<string> Names = ["Low", "Medium", "High"];

    // Fraction of the window's width and height the scene is drawn at, per level.
    private static readonly float[] RenderScales = [0.5f, 0.75f, 1f];

    // Fraction of an effect's pieces that are spawned, per level.
    private static readonly float[] ParticleFractions = [0.4f, 0.7f, 1f];

    public const int HighestLevel = 2;

    private int level = HighestLevel;

    /// <summary>Made by <see cref="Engine.GetSystem{T}"/>, which passes the engine; the settings need nothing from it.</summary>
    public QualitySettings(Engine engine) => _ = engine;

    /// <summary>The current level; setting it clamps to 0 … <see cref="HighestLevel"/>.</summary>
    public int Level
    {
        get => level;
        set
        {
            var clamped = Math.Clamp(value, 0, HighestLevel);
            if (clamped == level)
                return;
            level = clamped;
            LevelChanged?.Invoke(level);
        }
    }

    public string LevelName => Names[level];

    public float RenderScale => RenderScales[level];

    public float ParticleFraction => ParticleFractions[level];

    /// <summary>Raised with the new level after it changes.</summary>
    public event Action<int>? LevelChanged;

    /// <summary>How many of <paramref name="count"/> pieces an effect spawns at this level: at least one when it asked for any.</summary>
    public int ScaleCount(int count) => count <= 0 ? 0 : Math.Max(1, (int)MathF.Round(count * ParticleFraction));
}
