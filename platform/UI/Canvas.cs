using System.Numerics;
using Platform.Core;
using Platform.Hosting;

namespace Platform.UI;

/// <summary>
/// The root of an overlay drawn over the 3D view. Its children lay out in canvas units with the
/// origin at the bottom left and y up; the canvas scales with the screen so that a layout made
/// for <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> keeps its proportions.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1280f;

    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between them a geometric blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// The narrowest the canvas may be, in canvas units: in a window narrower than that at the scale
    /// <see cref="MatchWidthOrHeight"/> gives, the canvas scales by the width instead, so a layout
    /// scaled by the height still fits a tall, narrow window. 0 sets no limit.
    /// </summary>
    public float MinWidth { get; set; }

    /// <summary>Its buttons still take the pointer while the engine is paused (a pause panel); other canvases wait for the resume.</summary>
    public bool TakesInputWhilePaused { get; set; }

    /// <summary>Canvases draw in ascending order; a higher one is on top and receives the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Drawn once into an off-screen picture that is reused from frame to frame, for a large panel
    /// that seldom changes: its owner calls <see cref="MarkChanged"/> after changing what it shows.
    /// A press on one of its buttons and a new screen size redraw it by themselves.
    /// </summary>
    public bool CacheDrawing { get; set; }

    /// <summary>
    /// For a cached canvas: its first element is an opaque backdrop that every other element lies
    /// within, so its picture replaces what is under it and needs no blending.
    /// </summary>
    public bool Opaque { get; set; }

    /// <summary>Counts the owner's changes of a cached canvas.</summary>
    public int DrawVersion { get; private set; }

    public void MarkChanged() => DrawVersion++;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => GetScaleFactor(Engine.Screen);

    /// <summary>The canvas size in canvas units for the current screen.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = Engine.Screen;
            var scale = GetScaleFactor(screen);
            return new Vector2(screen.Width / scale, screen.Height / scale);
        }
    }

    public float GetScaleFactor(Screen screen)
    {
        if (ReferenceWidth <= 0 || ReferenceHeight <= 0 || screen.Width <= 0 || screen.Height <= 0)
            return 1f;
        var byWidth = MathF.Log2(screen.Width / ReferenceWidth);
        var byHeight = MathF.Log2(screen.Height / ReferenceHeight);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var scale = MathF.Pow(2, byWidth + (byHeight - byWidth) * match);
        return MinWidth > 0 ? Math.Min(scale, screen.Width / MinWidth) : scale;
    }

    protected internal override void OnEnable() => UISystem.For(Engine).Register(this);

    protected internal override void OnDisable() => UISystem.For(Engine).Unregister(this);
}
