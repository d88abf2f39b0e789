using Game.Cameras;
using Platform.Core;
using Platform.Physics;
using Platform.Tweening;

namespace Game.Props;

/// <summary>A volume that sets slow motion (or normal speed) once; a fail trigger also shows the fail camera, then the win camera.</summary>
public sealed class JumpTrigger : Component
{
    public const float FailToWinSeconds = 2f;

    public bool startJump;
    public bool isFailTrigger;
    public bool wasTriggered;
    public float slowMoTimeScale = 0.4f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (wasTriggered || !CharacterTrigger.IsCharacter(other))
            return;
        wasTriggered = true;
        Engine.Time.TimeScale = startJump ? slowMoTimeScale : 1f;
        if (!isFailTrigger)
            return;
        CameraChanger.Instance?.SetFailCamera();
        // Real time, so slow motion does not stretch the wait.
        this.DelayedCall(FailToWinSeconds, () => CameraChanger.Instance?.SetWinCamera(), realTime: true);
    }
}
