using Game.LevelFlow;
using Platform.Core;
using Platform.Physics;

namespace Game.Props;

/// <summary>The volume of the playable world: the character leaving it fails the level with the restart button.</summary>
public sealed class WorldBoundsController : Component
{
    protected override void OnTriggerExit(Collider other)
    {
        if (!CharacterTrigger.IsCharacter(other))
            return;
        if (RestartLevelController.Instance?.RestartLevelButtonObject is { ActiveSelf: false } button)
            button.SetActive(true);
    }
}
