using Platform.Physics;

namespace Game.Props;

/// <summary>The collision layers the props test: the default layer and the player's layer.</summary>
public static class CharacterTrigger
{
    public const int DefaultLayer = 0;
    public const int PlayerLayer = 13;

    /// <summary>A character collider is one in the player's layer.</summary>
    public static bool IsCharacter(Collider other) => other.SceneObject.Layer == PlayerLayer;

    public static bool IsDefault(Collider other) => other.SceneObject.Layer == DefaultLayer;
}
