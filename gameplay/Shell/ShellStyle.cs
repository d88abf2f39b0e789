using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Shell;

/// <summary>The look of the shell's screens and the pieces they are built from.</summary>
internal static class ShellStyle
{
    public static readonly Color Shade = new(0.04f, 0.05f, 0.08f, 0.55f);
    public static readonly Color Panel = new(0.12f, 0.15f, 0.19f, 0.94f);
    public static readonly Color Title = new(1f, 0.88f, 0.4f);
    public static readonly Color Text = Color.White;
    public static readonly Color Muted = new(0.70f, 0.75f, 0.78f);
    public static readonly Color Primary = new(0.15f, 0.68f, 0.38f);
    public static readonly Color Secondary = new(0.20f, 0.60f, 0.86f);
    public static readonly Color Neutral = new(0.30f, 0.35f, 0.40f);
    public static readonly Color Danger = new(0.75f, 0.22f, 0.17f);
    public static readonly Color Locked = new(0.22f, 0.25f, 0.29f);

    // The level tiles carry small texts (best coins, stars) in the title's yellow and white: their
    // greens and blues are darker than the buttons' so those texts stand out as much as on a panel.
    public static readonly Color WonTile = new(0.10f, 0.42f, 0.24f);
    public static readonly Color OpenTile = new(0.12f, 0.34f, 0.54f);
    public static readonly Color Outline = new(0.10f, 0.11f, 0.13f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A panel of <paramref name="size"/> that <see cref="ShellLayout.Fit"/> places.</summary>
    public static UIRect FittedPanel(SceneObject parent, string name, Vector2 size)
    {
        var obj = OverlayLayout.Panel(parent, name, Panel, Vector2.Zero, Vector2.Zero, size);
        return obj.GetComponent<UIRect>()!;
    }

    /// <summary>A button with a centred label, clicking <paramref name="onClick"/>.</summary>
    public static Button Button(SceneObject parent, string name, string label, Color color, Vector2 position, Vector2 size, Action onClick,
        float fontSize = 34, Vector2? anchor = null)
    {
        var button = OverlayLayout.Button(parent, name, label, fontSize, color, Text, anchor ?? new Vector2(0.5f, 1f), position, size);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A line of text across the width of its parent, its top <paramref name="y"/> below the parent's top.</summary>
    public static Label Line(SceneObject parent, string name, string text, float y, float fontSize, Color color, float height = 0)
    {
        var label = OverlayLayout.Text(parent, name, text, fontSize, color, new Vector2(0.5f, 1f), new Vector2(0, -y),
            new Vector2(0, height > 0 ? height : fontSize * 1.4f), pivot: new Vector2(0.5f, 1f));
        var rect = label.GetComponent<UIRect>()!;
        // Across the parent's width, less a margin.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Size = new Vector2(-32, rect.Size.Y);
        label.OutlineColor = Outline;
        label.OutlineWidth = 2;
        return label;
    }
}
