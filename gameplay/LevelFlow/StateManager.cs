namespace Game.LevelFlow;

/// <summary>
/// Holds the level's game state and notifies listeners of every change with (new, previous).
/// </summary>
public sealed class StateManager : Singleton<StateManager>
{
    public GameState actualGameState;
    public GameState lastGameState = GameState.StartOfGame;
    public GameStateChange OnGameStateChange = new();
    public bool canChangeState = true;

    public GameState ActualGameState
    {
        get => actualGameState;
        set
        {
            if (value == actualGameState)
                return;
            actualGameState = value;
            ChangeGameStateTo(value);
        }
    }

    /// <summary>The change step: store, notify, then remember what the listeners left as the last state.</summary>
    public void ChangeGameStateTo(GameState state)
    {
        if (!canChangeState)
            return;
        actualGameState = state;
        OnGameStateChange?.Invoke(state, lastGameState);
        lastGameState = actualGameState;
    }

    protected override void Awake()
    {
        if (actualGameState != GameState.StartOfGame)
            ActualGameState = GameState.StartOfGame;
    }

    protected override void OnDestroy() => OnGameStateChange?.RemoveAllListeners();
}
