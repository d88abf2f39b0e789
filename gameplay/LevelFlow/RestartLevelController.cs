using Game.Launch;
using Game.Props;
using Platform.Core;

namespace Game.LevelFlow;

/// <summary>
/// The restart button: shown, for good, once the launched vehicle comes to rest before the boss
/// office was reached. Its click reloads the level at normal speed.
/// </summary>
public sealed class RestartLevelController : Singleton<RestartLevelController>
{
    public SceneObject? restartLevelButtonObject;
    public float playerSpeedThreshold = 1f;

    public SceneObject? RestartLevelButtonObject => restartLevelButtonObject;

    protected override void Update()
    {
        var player = Player.Instance;
        var launcher = Launcher.Instance;
        var boss = BossOfficeTrigger.Instance;
        if (player is null || launcher is null || boss is null || restartLevelButtonObject is null)
            return;
        if (launcher.WasShoot && player.Speed <= playerSpeedThreshold && !boss.WasTriggered)
            restartLevelButtonObject.SetActive(true);
    }

    public void RestartLevel() => LevelNavigation.Restart(Engine);
}
