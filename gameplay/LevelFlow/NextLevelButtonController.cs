using Platform.Core;
using Platform.Diagnostics;
using Platform.UI;

namespace Game.LevelFlow;

/// <summary>
/// The next-level button: shown by the boss office, loads the next scene of the build list. The
/// button's object may be the panel it sits in (the win panel): its button is then the first one inside.
/// </summary>
public sealed class NextLevelButtonController : Singleton<NextLevelButtonController>
{
    public SceneObject? nextLevelButtonObject;
    public Button? nextLevelButton;

    public SceneObject? NextLevelButtonObject => nextLevelButtonObject;

    protected override void Awake()
    {
        nextLevelButton = nextLevelButtonObject?.GetComponent<Button>() ?? nextLevelButtonObject?.GetComponentInChildren<Button>(includeInactive: true);
        if (nextLevelButton is null)
            EngineLog.Info("Button component not found on NextLevelButton");
    }

    public void LoadNextLevel() => LevelNavigation.LoadNext(Engine);
}
