using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>An overlay element that draws or takes the pointer inside its object's layout rectangle.</summary>
public abstract class UIGraphic : Component
{
    /// <summary>Whether the pointer stops at this element: a hit goes to the button on it or above it, or to nothing, but not through it.</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    public Rect GetScreenRect() => UILayout.GetScreenRect(SceneObject);

    public Rect GetCanvasRect() => UILayout.GetCanvasRect(SceneObject);
}
