using Game.LevelFlow;
using Platform.Core;

namespace Game.Tests.LevelFlow;

public sealed class StateManagerTests
{
    private static (Engine, StateManager, List<(GameState New, GameState Old)>) Manager(bool listenFromScene = true, GameState initial = 0)
    {
        var engine = new Engine(new EngineSetup { Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        var seen = new List<(GameState, GameState)>();
        var obj = engine.CreateObject("State");
        obj.SetActive(false);
        var manager = obj.AddComponent<StateManager>();
        manager.actualGameState = initial;
        if (listenFromScene)
            manager.OnGameStateChange.AddListener((n, o) => seen.Add((n, o)));
        obj.SetActive(true);
        return (engine, manager, seen);
    }

    [Fact]
    public void TheFirstNotification_CarriesStartOfGameTwice()
    {
        var (engine, _, seen) = Manager();
        using var _e = engine;
        Assert.Equal([(GameState.StartOfGame, GameState.StartOfGame)], seen);
    }

    [Fact]
    public void AStoredInitialStartOfGame_SendsNothingAtCreation()
    {
        var (engine, _, seen) = Manager(initial: GameState.StartOfGame);
        using var _e = engine;
        Assert.Empty(seen);
    }

    [Fact]
    public void SettingTheCurrentStateAgain_NotifiesNobody()
    {
        var (engine, manager, seen) = Manager();
        using var _e = engine;
        seen.Clear();
        manager.ActualGameState = GameState.StartOfGame;
        Assert.Empty(seen);
        manager.ActualGameState = GameState.BeforeJump;
        Assert.Equal([(GameState.BeforeJump, GameState.StartOfGame)], seen);
    }

    [Fact]
    public void WithCanChangeStateFalse_TheValueIsStored_ButNobodyHears_AndLastStateStays()
    {
        var (engine, manager, seen) = Manager();
        using var _e = engine;
        seen.Clear();
        manager.canChangeState = false;
        manager.ActualGameState = GameState.AfterJump;
        Assert.Equal(GameState.AfterJump, manager.ActualGameState);
        Assert.Equal(GameState.StartOfGame, manager.lastGameState);
        Assert.Empty(seen);
    }

    [Fact]
    public void AListenerThatSetsAnotherState_LeavesLastStateAtTheStateItSet()
    {
        var (engine, manager, seen) = Manager();
        using var _e = engine;
        manager.OnGameStateChange.AddListener((n, _) =>
        {
            if (n == GameState.BeforeJump)
                manager.ActualGameState = GameState.AfterJump;
        });
        manager.ActualGameState = GameState.BeforeJump;
        Assert.Equal(GameState.AfterJump, manager.lastGameState);
        Assert.Contains((GameState.AfterJump, GameState.StartOfGame), seen);
    }

    [Fact]
    public void DestroyingTheManager_RemovesEveryListener()
    {
        var (engine, manager, _) = Manager();
        using var _e = engine;
        manager.SceneObject.Destroy();
        engine.RunFrame(1 / 60.0);
        Assert.Equal(0, manager.OnGameStateChange.ListenerCount);
    }
}
