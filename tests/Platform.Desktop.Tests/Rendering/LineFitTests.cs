using Platform.Desktop.Rendering;
using Platform.UI;

namespace Platform.Desktop.Tests.Rendering;

public sealed class LineFitTests
{
    // Every character is 10 units wide and a sprite 12, as a fixed-width font would measure them.
    private static float Measure(RichTextRun run) => run.IsSprite ? 12 : run.Text.Length * 10;

    [Theory]
    [InlineData("short", 100, 1f, "short")]
    [InlineData("exactly ten", 110, 1f, "exactly ten")]
    [InlineData("a bit too long", 120, 120f / 140, "a bit too long")]
    [InlineData("ad_impression(ad_platform=IronSource, ad_source=AppLovin)", 200, LineFit.MinimumScale, "ad_impression(ad_platfo...")]
    [InlineData("word  spaces", 60, LineFit.MinimumScale, "word...")]
    public void ALine_IsDrawnSmallerUpToAPoint_ThenCutWithAnEllipsis(string text, float maxWidth, float scale, string shown)
    {
        var (fit, runs) = LineFit.Fit([new RichTextRun(text)], maxWidth, Measure);

        Assert.Equal(scale, fit, 3);
        Assert.Equal(shown, string.Concat(runs.Select(r => r.Text)));
        Assert.True(runs.Sum(Measure) * fit <= maxWidth + 0.01f);
    }

    [Fact]
    public void ACutLine_KeepsTheSpritesBeforeTheCut_AndDropsTheRunsAfterIt()
    {
        RichTextRun[] line = [new("coins "), new("", Sprite: 0), new(" 1234567890 and more"), new("", Sprite: 0)];

        var (fit, runs) = LineFit.Fit(line, 120, Measure);

        Assert.Equal(LineFit.MinimumScale, fit);
        Assert.Equal([new("coins "), new("", Sprite: 0), new(" 1234"), new(LineFit.Ellipsis)], runs);
    }
}
