using Game.Cameras;
using Game.LevelFlow;
using Platform.Core;
using Platform.Physics;

namespace Game.Props;

/// <summary>Shows the win camera whenever the character enters after the jump; it fires on every entry.</summary>
public sealed class FinishCameraChanger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (CharacterTrigger.IsCharacter(other) && StateManager.Instance?.ActualGameState == GameState.AfterJump)
            CameraChanger.Instance?.SetWinCamera();
    }
}
