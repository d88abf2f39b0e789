using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Shell;

/// <summary>
/// Where the game's own panels may lie: the canvas less the strip at the bottom that a banner ad
/// can take (the tallest banner, the 150-unit cross-promotion one, at the canvas's reference
/// height), with a margin all round. Every panel of the shell and the win panel is placed through
/// here, so they keep clear of the banner at any window size.
/// </summary>
public static class ShellLayout
{
    /// <summary>The canvas height the game's overlays are laid out for; they scale with the window's height.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>The narrowest the game's overlays get, in canvas units, before they scale with the width instead (a 4:3 window).</summary>
    public const float MinCanvasWidth = 960f;

    /// <summary>The strip at the bottom a banner can cover, in canvas units.</summary>
    public const float BannerReserve = 150f;

    public const float Margin = 12f;

    /// <summary>Sets a canvas to the game's scaling: with the window's height, but never narrower than a 4:3 window.</summary>
    public static void Configure(Canvas canvas)
    {
        canvas.ReferenceHeight = ReferenceHeight;
        canvas.ReferenceWidth = ReferenceHeight * 16 / 9;
        canvas.MatchWidthOrHeight = 1f;
        canvas.MinWidth = MinCanvasWidth;
    }

    /// <summary>The safe area of a canvas of <paramref name="canvasSize"/> units, origin bottom left.</summary>
    public static Rect SafeArea(Vector2 canvasSize)
    {
        var bottom = Math.Min(BannerReserve, canvasSize.Y / 3);
        return new Rect(Margin, bottom + Margin, Math.Max(0, canvasSize.X - 2 * Margin), Math.Max(0, canvasSize.Y - bottom - 2 * Margin));
    }

    /// <summary>
    /// Places a panel of its own size in the safe area, scaled down (never up) until it fits: centred
    /// across, and with its centre at <paramref name="height"/> of the way up (as far as it fits). The
    /// panel's rectangle must be anchored at the canvas's bottom left with its pivot at its centre.
    /// </summary>
    public static void Fit(UIRect panel, Vector2 canvasSize, float height = 0.5f)
    {
        var safe = SafeArea(canvasSize);
        var size = panel.Size;
        var scale = size.X <= 0 || size.Y <= 0 ? 1f : Math.Min(1f, Math.Min(safe.Width / size.X, safe.Height / size.Y));
        var half = size.Y * scale / 2;
        var y = Math.Clamp(safe.Y + safe.Height * height, safe.Y + half, Math.Max(safe.Y + half, safe.YMax - half));
        panel.AnchoredPosition = new Vector2(safe.Center.X, y);
        panel.Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
