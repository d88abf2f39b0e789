namespace Platform.Rendering;

/// <summary>An RGBA image in CPU memory: <see cref="Width"/> × <see cref="Height"/> pixels, rows from the top.</summary>
public sealed class Pixels
{
    public Pixels(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        Data = new Color32[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Color32[] Data { get; }

    public Color32 this[int x, int y]
    {
        get => Data[y * Width + x];
        set => Data[y * Width + x] = value;
    }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the window re-uploads a texture made from these pixels when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Call after writing <see cref="Data"/> of pixels already shown as a texture.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A copy scaled to <paramref name="width"/> × <paramref name="height"/>, each target pixel the average of the source pixels it covers.</summary>
    public Pixels Resized(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var result = new Pixels(width, height);
        if (Width == 0 || Height == 0)
            return result;
        for (var y = 0; y < height; y++)
        {
            int y0 = y * Height / height, y1 = Math.Max(y0 + 1, (y + 1) * Height / height);
            for (var x = 0; x < width; x++)
            {
                int x0 = x * Width / width, x1 = Math.Max(x0 + 1, (x + 1) * Width / width);
                int r = 0, g = 0, b = 0, a = 0;
                for (var sy = y0; sy < y1; sy++)
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var c = Data[sy * Width + sx];
                        r += c.R; g += c.G; b += c.B; a += c.A;
                    }
                var n = (x1 - x0) * (y1 - y0);
                result.Data[y * width + x] = new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), (byte)(a / n));
            }
        }
        return result;
    }
}
