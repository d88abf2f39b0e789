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

    /// <summary>A copy blurred by a box of (2 × radius + 1) pixels, run twice in each direction so it looks close to a gaussian; edges repeat.</summary>
    public Pixels Blurred(int radius)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        var result = new Pixels(Width, Height);
        Data.CopyTo(result.Data, 0);
        if (radius == 0 || Width == 0 || Height == 0)
            return result;
        var scratch = new Color32[Data.Length];
        for (var pass = 0; pass < 2; pass++)
        {
            BoxPass(result.Data, scratch, Width, Height, radius, horizontal: true);
            BoxPass(scratch, result.Data, Width, Height, radius, horizontal: false);
        }
        return result;
    }

    private static void BoxPass(Color32[] source, Color32[] target, int width, int height, int radius, bool horizontal)
    {
        int lines = horizontal ? height : width, length = horizontal ? width : height;
        int Index(int line, int i) => horizontal ? line * width + i : i * width + line;
        var n = 2 * radius + 1;
        for (var line = 0; line < lines; line++)
        {
            int r = 0, g = 0, b = 0, a = 0;
            for (var k = -radius; k <= radius; k++)
            {
                var c = source[Index(line, Math.Clamp(k, 0, length - 1))];
                r += c.R; g += c.G; b += c.B; a += c.A;
            }
            for (var i = 0; i < length; i++)
            {
                target[Index(line, i)] = new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), (byte)(a / n));
                var leaving = source[Index(line, Math.Clamp(i - radius, 0, length - 1))];
                var entering = source[Index(line, Math.Clamp(i + radius + 1, 0, length - 1))];
                r += entering.R - leaving.R; g += entering.G - leaving.G; b += entering.B - leaving.B; a += entering.A - leaving.A;
            }
        }
    }
}
