using Platform.Storage;
using StbImageWriteSharp;

namespace Platform.Hosting.Maps;

/// <summary>An RGB picture drawn in flat colours (0xRRGGBB), rows from the top, saved as PNG.</summary>
public sealed class Picture
{
    private readonly byte[] rgba;

    public Picture(int width, int height, int background)
    {
        Width = width;
        Height = height;
        rgba = new byte[width * height * 4];
        FillRect(0, 0, width, height, background);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour of pixel (x, y), as 0xRRGGBB.</summary>
    public int this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
        }
    }

    /// <summary>Fills the rectangle, clipped to the picture.</summary>
    public void FillRect(int x, int y, int width, int height, int color)
    {
        var (left, top) = (Math.Max(0, x), Math.Max(0, y));
        var (right, bottom) = (Math.Min(Width, x + width), Math.Min(Height, y + height));
        for (var py = top; py < bottom; py++)
            for (var px = left; px < right; px++)
                Set(px, py, color);
    }

    /// <summary>The rectangle's border, <paramref name="thickness"/> pixels wide, inside it.</summary>
    public void StrokeRect(int x, int y, int width, int height, int color, int thickness = 1)
    {
        FillRect(x, y, width, thickness, color);
        FillRect(x, y + height - thickness, width, thickness, color);
        FillRect(x, y, thickness, height, color);
        FillRect(x + width - thickness, y, thickness, height, color);
    }

    /// <summary>Draws <paramref name="text"/> in the pixel font with its top left corner at (x, y).</summary>
    public void Text(int x, int y, string text, int color, int scale = 2)
    {
        for (var i = 0; i < text.Length; i++)
            for (var gy = 0; gy < PixelFont.GlyphHeight; gy++)
                for (var gx = 0; gx < PixelFont.GlyphWidth; gx++)
                    if (PixelFont.IsInk(text[i], gx, gy))
                        FillRect(x + (i * PixelFont.Advance + gx) * scale, y + gy * scale, scale, scale, color);
    }

    /// <summary>Writes the picture as a PNG file, replacing the file only once the whole picture is written.</summary>
    public void SavePng(string path)
    {
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, Width, Height, ColorComponents.RedGreenBlueAlpha, png);
        AtomicFile.Write(path, png.GetBuffer().AsSpan(0, (int)png.Length));
    }

    private void Set(int x, int y, int color)
    {
        var i = (y * Width + x) * 4;
        rgba[i] = (byte)(color >> 16);
        rgba[i + 1] = (byte)(color >> 8);
        rgba[i + 2] = (byte)color;
        rgba[i + 3] = 255;
    }
}
