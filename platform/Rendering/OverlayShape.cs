using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// One thing an overlay element draws, in screen pixels (y down): a filled rectangle, a
/// rectangle's outline of <see cref="Thickness"/> drawn inside it, or a line of text of
/// <see cref="Size"/> pixels centred on <see cref="Centre"/>.
/// </summary>
public readonly record struct OverlayShape(OverlayShapeKind Kind, Rect Rect, Color Color, float Thickness = 0, string? Text = null, float Size = 0)
{
    public Vector2 Centre => Rect.Center;

    public static OverlayShape Fill(Rect rect, Color color) => new(OverlayShapeKind.Fill, rect, color);

    public static OverlayShape Outline(Rect rect, float thickness, Color color) => new(OverlayShapeKind.Outline, rect, color, thickness);

    public static OverlayShape CentredText(string text, Vector2 centre, float size, Color color) =>
        new(OverlayShapeKind.Text, new Rect(centre.X, centre.Y, 0, 0), color, Text: text, Size: size);
}
