using Platform.Core;

namespace Game.View;

/// <summary>The collision layers the game tests objects against.</summary>
public static class LayersUtility
{
    public const int DefaultLayer = 0;
    public const int TouchPlaneLayer = 6;
    public const int PlayerLayer = 13;
    public const int GroundLayer = 20;

    /// <summary>The character layer, which the impact sounds test.</summary>
    public const int CharacterLayer = 16;

    public static bool IsInDefaultLayer(Component component) => component.SceneObject.Layer == DefaultLayer;

    public static bool IsInTouchPlaneLayer(Component component) => component.SceneObject.Layer == TouchPlaneLayer;

    public static bool IsInPlayerLayer(Component component) => component.SceneObject.Layer == PlayerLayer;

    public static bool IsGroundLayer(Component component) => component.SceneObject.Layer == GroundLayer;
}
