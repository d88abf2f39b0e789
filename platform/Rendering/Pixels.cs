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
}
