namespace Game.LevelFlow;

/// <summary>A state change notification: listeners receive (new state, previous state).</summary>
public sealed class GameStateChange
{
    private readonly List<Action<GameState, GameState>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<GameState, GameState> listener) => listeners.Add(listener);

    public void RemoveListener(Action<GameState, GameState> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(GameState newState, GameState previous)
    {
        foreach (var listener in listeners.ToArray())
            listener(newState, previous);
    }
}
