using Game.View;
using Platform.Physics;

namespace Game.Props;

/// <summary>What the props ask of the collider that touched them: the player's layer or the default one.</summary>
public static class CharacterTrigger
{
    /// <summary>A character collider is one in the player's layer.</summary>
    public static bool IsCharacter(Collider other) => other.SceneObject.Layer == LayersUtility.PlayerLayer;

    public static bool IsDefault(Collider other) => other.SceneObject.Layer == LayersUtility.DefaultLayer;
}
