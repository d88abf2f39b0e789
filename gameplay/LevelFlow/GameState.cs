namespace Game.LevelFlow;

/// <summary>The phase of a level. 0 is no state: a new state manager holds it until it wakes.</summary>
public enum GameState
{
    StartOfGame = 1,
    BeforeJump = 2,
    AfterJump = 3,

    /// <summary>Declared; no transition leads to it.</summary>
    Scores = 4,
}
