using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>Builds the objects the screens drawn over the game are made of: panels, texts and buttons placed in canvas units.</summary>
public static class OverlayLayout
{
    public static SceneObject Panel(SceneObject parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = Child(parent, name);
        Place(obj, anchor, position, size, pivot);
        obj.AddComponent<Image>().Color = color;
        return obj;
    }

    public static SceneObject Fill(SceneObject parent, string name, Color color)
    {
        var obj = Child(parent, name);
        obj.AddComponent<UIRect>().StretchToParent();
        obj.AddComponent<Image>().Color = color;
        return obj;
    }

    public static Label Text(SceneObject parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.Center, Vector2? pivot = null)
    {
        var obj = Child(parent, name);
        Place(obj, anchor, position, size, pivot);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    public static Button Button(SceneObject parent, string name, string label, float fontSize, Color color, Color textColor, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Child(parent, name);
        Place(obj, anchor, position, size);
        var button = obj.AddComponent<Button>();
        button.PanelColor = color;
        Text(obj, "Label", label, fontSize, textColor, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return button;
    }

    public static SceneObject Child(SceneObject parent, string name) => parent.Engine.CreateObject(name, parent.Transform);

    public static UIRect Place(SceneObject obj, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rect = obj.AddComponent<UIRect>();
        rect.Anchor = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.Size = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>Whole seconds left, rounded up, as a countdown shows them.</summary>
    public static int SecondsLeft(double total, double elapsed) => (int)Math.Ceiling(Math.Max(0, total - elapsed) - 1e-9);
}
