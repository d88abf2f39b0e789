using Platform.Rendering;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Splits the screen around a covered rectangle into the bands still to be drawn: the full-width
/// bands above and below it, then the parts left and right of it, leaving out the empty ones. A
/// cover flush with two screen edges leaves two parts.
/// </summary>
/// <remarks>Pixels with the origin top left; the cover is clamped to the screen and rounded outwards.</remarks>
public static class ScreenParts
{
    public const int MaxParts = 4;

    /// <returns>How many of <paramref name="parts"/> were filled; none when the cover hides the whole screen.</returns>
    public static int Around(Rect cover, int width, int height, Span<Rect> parts)
    {
        var left = Math.Clamp(MathF.Floor(cover.X), 0, width);
        var top = Math.Clamp(MathF.Floor(cover.Y), 0, height);
        var right = Math.Clamp(MathF.Ceiling(cover.XMax), left, width);
        var bottom = Math.Clamp(MathF.Ceiling(cover.YMax), top, height);
        if (right <= left || bottom <= top)
        {
            parts[0] = new Rect(0, 0, width, height);
            return 1;
        }
        var count = 0;
        Add(parts, ref count, new Rect(0, 0, width, top));
        Add(parts, ref count, new Rect(0, bottom, width, height - bottom));
        Add(parts, ref count, new Rect(0, top, left, bottom - top));
        Add(parts, ref count, new Rect(right, top, width - right, bottom - top));
        return count;
    }

    private static void Add(Span<Rect> parts, ref int count, Rect part)
    {
        if (part.Width > 0 && part.Height > 0)
            parts[count++] = part;
    }
}
