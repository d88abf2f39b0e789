using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A rectangle filling its layout rectangle: a flat colour, or a texture tinted by the colour.
/// The texture comes from pixels in memory (for example a captured frame) or an image file.
/// </summary>
public sealed class Image : UIGraphic
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Shown when set; call <see cref="Pixels.MarkChanged"/> after editing it in place.</summary>
    public Pixels? Texture { get; set; }

    /// <summary>An image file (PNG) shown when <see cref="Texture"/> is not set; relative paths are from the working directory.</summary>
    public string? TexturePath { get; set; }

    /// <summary>
    /// On a canvas that caches its drawing, drawn as it is each frame rather than into the canvas's
    /// picture: for a <see cref="Texture"/> that changes often (an animation), whose every change
    /// would otherwise draw the whole canvas again.
    /// </summary>
    public bool DrawnLive { get; set; }
}
