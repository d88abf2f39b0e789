namespace Device.Android;

/// <summary>The phone's screen as its display metrics report it: size in pixels and pixels per inch on each axis.</summary>
public sealed record DisplayProfile
{
    public int WidthPixels { get; init; } = 1080;

    public int HeightPixels { get; init; } = 2340;

    public float Xdpi { get; init; } = 401.5f;

    public float Ydpi { get; init; } = 402.9f;

    /// <summary>The diagonal in inches.</summary>
    public double DiagonalInches => Math.Sqrt(Math.Pow(HeightPixels / Ydpi, 2) + Math.Pow(WidthPixels / Xdpi, 2));
}
