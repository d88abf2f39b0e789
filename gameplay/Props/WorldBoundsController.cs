using Game.LevelFlow;
using Platform.Core;
using Platform.Physics;

namespace Game.Props;

/// <summary>The volume of the playable world: the character leaving it fails the level with the restart button.</summary>
public sealed class WorldBoundsController : Component
{
    /// <summary>The character has left the volume (the summary tells such a fail from one at rest).</summary>
    public bool CharacterLeft { get; private set; }

    protected override void OnTriggerExit(Collider other)
    {
        if (!CharacterTrigger.IsCharacter(other))
            return;
        CharacterLeft = true;
        if (RestartLevelController.Instance?.RestartLevelButtonObject is { ActiveSelf: false } button)
            button.SetActive(true);
    }
}
