using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Shell;

/// <summary>
/// Where the game's own panels may lie: the screen's safe area (what the banners, the embedded
/// square and the inspector leave), with a margin all round. Every panel of the shell and the win
/// panel is placed through here, so they keep clear of the banner at any window size.
/// </summary>
public static class ShellLayout
{
    /// <summary>The canvas height the game's overlays are laid out for; they scale with the window's height.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>The narrowest the game's overlays get, in canvas units, before they scale with the width instead (a 4:3 window).</summary>
    public const float MinCanvasWidth = 960f;

    public const float Margin = 12f;

    /// <summary>Sets a canvas to the game's scaling: with the window's height, but never narrower than a 4:3 window.</summary>
    public static void Configure(Canvas canvas)
    {
        canvas.ReferenceHeight = ReferenceHeight;
        canvas.ReferenceWidth = ReferenceHeight * 16 / 9;
        canvas.MatchWidthOrHeight = 1f;
        canvas.MinWidth = MinCanvasWidth;
    }

    /// <summary>The part of <paramref name="canvas"/> panels may use, in its units (origin bottom left).</summary>
    public static Rect SafeArea(Canvas canvas)
    {
        var safe = Platform.UI.SafeArea.For(canvas.Engine).CanvasRect(canvas);
        return new Rect(safe.X + Margin, safe.Y + Margin, Math.Max(0, safe.Width - 2 * Margin), Math.Max(0, safe.Height - 2 * Margin));
    }

    /// <summary>What a layout made in <see cref="Fit"/> depends on: the canvas's size and the safe area; lay out again when it changes.</summary>
    public static (Vector2 Size, int SafeArea) LayoutKey(Canvas canvas)
    {
        var area = Platform.UI.SafeArea.For(canvas.Engine);
        _ = area.ScreenRect;
        return (canvas.Size, area.Version);
    }

    /// <summary>
    /// Places a panel of its own size in the safe area, scaled down (never up) until it fits: centred
    /// across, and with its centre at <paramref name="height"/> of the way up (as far as it fits). The
    /// panel's rectangle must be anchored at the canvas's bottom left with its pivot at its centre.
    /// </summary>
    public static void Fit(UIRect panel, Canvas canvas, float height = 0.5f)
    {
        var safe = SafeArea(canvas);
        var size = panel.Size;
        var scale = size.X <= 0 || size.Y <= 0 ? 1f : Math.Min(1f, Math.Min(safe.Width / size.X, safe.Height / size.Y));
        var half = size.Y * scale / 2;
        var y = Math.Clamp(safe.Y + safe.Height * height, safe.Y + half, Math.Max(safe.Y + half, safe.YMax - half));
        panel.AnchoredPosition = new Vector2(safe.Center.X, y);
        panel.Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
