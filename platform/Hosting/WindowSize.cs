using System.Globalization;

namespace Platform.Hosting;

/// <summary>A window size in pixels within the sizes the game lays out for, as --size gives it ("1920x1080").</summary>
public sealed record WindowSize(int Width, int Height)
{
    public const int MinWidth = 800;
    public const int MinHeight = 600;
    public const int MaxWidth = 3840;
    public const int MaxHeight = 2160;

    public static WindowSize Default { get; } = new(1280, 720);

    public static WindowSize Parse(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= MinWidth and <= MaxWidth && height is >= MinHeight and <= MaxHeight)
            return new WindowSize(width, height);
        throw new UsageException(
            $"--size expects WxH in pixels, from {MinWidth}x{MinHeight} to {MaxWidth}x{MaxHeight} (such as 1920x1080), got '{text}'");
    }

    public override string ToString() => $"{Width}x{Height}";
}
