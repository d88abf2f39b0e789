using Game.Cameras;
using Game.LevelFlow;
using Platform.Physics;
using Platform.Tweening;

namespace Game.Props;

/// <summary>The win of a level: the character in the boss's office.</summary>
public sealed class BossOfficeTrigger : Singleton<BossOfficeTrigger>
{
    public const float WinDelaySeconds = 2f;

    public bool wasTriggered;

    public bool WasTriggered => wasTriggered;

    protected override void OnTriggerEnter(Collider other)
    {
        if (wasTriggered || !CharacterTrigger.IsCharacter(other))
            return;
        wasTriggered = true;
        CameraChanger.Instance?.SetBossOfficeCamera();
        // Real time: the win shows after two seconds even in slow motion.
        this.DelayedCall(WinDelaySeconds, () =>
        {
            CameraChanger.Instance?.SetWinCamera();
            NextLevelButtonController.Instance?.NextLevelButtonObject?.SetActive(true);
        }, realTime: true);
    }
}
