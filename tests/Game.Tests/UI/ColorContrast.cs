using Platform.Rendering;

namespace Game.Tests.UI;

/// <summary>The contrast ratio of two colours as the web's accessibility rules reckon it: 1 (none) to 21 (black on white).</summary>
internal static class ColorContrast
{
    public static float Of(Color a, Color b)
    {
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
