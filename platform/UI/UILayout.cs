using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Where overlay elements land. An element's frame is the canvas position of its pivot, the
/// scale accumulated from the canvas down, and its own rectangle relative to the pivot before
/// scaling; a child is laid out in its parent's unscaled rectangle and then carried by the
/// parent's frame. An object without a <see cref="UIRect"/> fills its parent; one marked
/// <see cref="UIRect.InSafeArea"/> is anchored in the canvas's safe area instead of its parent.
/// </summary>
public static class UILayout
{
    /// <summary>The frame of an element; false when no canvas is above it.</summary>
    public static bool TryGetFrame(SceneObject obj, out Frame frame, out Canvas canvas)
    {
        var own = obj.GetComponent<Canvas>();
        if (own is not null)
        {
            canvas = own;
            var size = own.Size;
            frame = new Frame(Vector2.Zero, Vector2.One, new Rect(0, 0, size.X, size.Y));
            return true;
        }
        var parent = obj.Transform.Parent;
        if (parent is null || !TryGetFrame(parent.SceneObject, out var outer, out canvas))
        {
            frame = default;
            canvas = null!;
            return false;
        }
        var rect = obj.GetComponent<UIRect>();
        if (rect is null)
        {
            frame = outer;
            return true;
        }
        var local = rect.InSafeArea ? SafeAreaIn(outer, canvas) : outer.Local;
        var anchorMin = local.Min + rect.AnchorMin * local.Size;
        var anchorMax = local.Min + rect.AnchorMax * local.Size;
        var ownSize = anchorMax - anchorMin + rect.Size;
        var pivotInParent = anchorMin + (anchorMax - anchorMin) * rect.Pivot + rect.AnchoredPosition;
        var scale = rect.Transform.LocalScale;
        frame = new Frame(
            outer.Origin + outer.Scale * pivotInParent,
            outer.Scale * new Vector2(scale.X, scale.Y),
            new Rect(-rect.Pivot.X * ownSize.X, -rect.Pivot.Y * ownSize.Y, ownSize.X, ownSize.Y));
        return true;
    }

    /// <summary>The canvas's safe area in the local space of a parent laid out at <paramref name="outer"/>.</summary>
    private static Rect SafeAreaIn(Frame outer, Canvas canvas)
    {
        if (outer.Scale.X == 0 || outer.Scale.Y == 0)
            return outer.Local;
        var safe = SafeArea.For(canvas.Engine).CanvasRect(canvas);
        var min = (safe.Min - outer.Origin) / outer.Scale;
        var max = (safe.Min + safe.Size - outer.Origin) / outer.Scale;
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y).Normalized();
    }

    public static Rect GetCanvasRect(SceneObject obj) =>
        TryGetFrame(obj, out var frame, out _) ? frame.CanvasRect : default;

    public static Rect GetScreenRect(SceneObject obj)
    {
        if (!TryGetFrame(obj, out var frame, out var canvas))
            return default;
        return CanvasToScreen(frame.CanvasRect, canvas);
    }

    /// <summary>Canvas units (origin bottom left, y up) to screen pixels (origin top left, y down).</summary>
    public static Rect CanvasToScreen(Rect canvasRect, Canvas canvas)
    {
        var factor = canvas.ScaleFactor;
        var screenHeight = canvas.Engine.Screen.Height;
        return new Rect(canvasRect.X * factor, screenHeight - canvasRect.YMax * factor, canvasRect.Width * factor, canvasRect.Height * factor);
    }

    /// <param name="Origin">Canvas position of the pivot.</param>
    /// <param name="Scale">Accumulated scale from the canvas down.</param>
    /// <param name="Local">The element's rectangle relative to its pivot, before scaling.</param>
    public readonly record struct Frame(Vector2 Origin, Vector2 Scale, Rect Local)
    {
        public Rect CanvasRect => new Rect(Origin.X + Scale.X * Local.X, Origin.Y + Scale.Y * Local.Y, Scale.X * Local.Width, Scale.Y * Local.Height).Normalized();
    }
}
