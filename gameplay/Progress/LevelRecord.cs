namespace Game.Progress;

/// <summary>What the player has done in one level: won it or not, the most coins of a win, the most stars.</summary>
public readonly record struct LevelRecord(bool Won, int Best, int Stars)
{
    public static LevelRecord None => default;
}
