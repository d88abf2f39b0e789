using Platform.Core;

namespace Game.Haptics;

/// <summary>
/// Where the vibration switch lives: one per engine, which in the game is one per process, so
/// a level without a vibration button keeps the previous level's value while tests stay apart.
/// </summary>
internal sealed class VibrationSwitch(Engine engine)
{
    public Engine Engine { get; } = engine;

    /// <summary>Off until a vibration button has run its first frame.</summary>
    public bool Enabled { get; set; }
}
