using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// The layout of an overlay element inside its parent's rectangle, in canvas units with the origin
/// at the bottom left and y up. The anchors are fractions of the parent rectangle ((0, 0) its
/// bottom left, (1, 1) its top right); equal anchors pin the element to a point, different ones
/// stretch it. <see cref="Size"/> is added to the anchored span, so with equal anchors it is the
/// size. <see cref="AnchoredPosition"/> places the pivot relative to the anchor point and is the
/// x, y of the transform's local position, so tweening the local position moves the element.
/// The transform's local scale scales the element (and its children) about the pivot; rotation
/// is not applied.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Both anchors at one point; reads <see cref="AnchorMin"/>.</summary>
    public Vector2 Anchor
    {
        get => AnchorMin;
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The point of the element that sits at the anchored position, as fractions of its size; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// Anchors the element in the canvas's <see cref="SafeArea"/> instead of its parent's rectangle,
    /// so banners and tool panels along the screen's edges never cover it: set it on a control, or
    /// on a stretched container of controls. The parent should not move or scale the element away.
    /// </summary>
    public bool InSafeArea { get; set; }

    /// <summary>Anchors stretched over the whole parent with no margin.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The element's rectangle in canvas units (origin bottom left, y up), scale included; empty when not under a canvas.</summary>
    public Rect GetCanvasRect() => UILayout.GetCanvasRect(SceneObject);

    /// <summary>The element's rectangle in screen pixels (origin top left, y down).</summary>
    public Rect GetScreenRect() => UILayout.GetScreenRect(SceneObject);
}
