using Platform.Core;
using Platform.Diagnostics;
using Platform.UI;

namespace Game.LevelFlow;

/// <summary>The next-level button: shown by the boss office, loads the next scene of the build list.</summary>
public sealed class NextLevelButtonController : Singleton<NextLevelButtonController>
{
    public SceneObject? nextLevelButtonObject;
    public Button? nextLevelButton;

    public SceneObject? NextLevelButtonObject => nextLevelButtonObject;

    protected override void Awake()
    {
        nextLevelButton = nextLevelButtonObject?.GetComponent<Button>();
        if (nextLevelButton is null)
            EngineLog.Info("Button component not found on NextLevelButton");
    }

    public void LoadNextLevel() => LevelNavigation.LoadNext(Engine);
}
