using Platform.Desktop.Rendering;
using Platform.Rendering;

namespace Platform.Desktop.Tests.Rendering;

public sealed class ScreenPartsTests
{
    public static TheoryData<Rect, Rect[]> Covers => new()
    {
        // A panel flush with the top and right edges leaves the band below it and the part left of it.
        { new Rect(570, 0, 710, 540), [new Rect(0, 540, 1280, 180), new Rect(0, 0, 570, 540)] },
        // A cover in the middle leaves four parts; fractions round outwards so no pixel goes undrawn.
        { new Rect(100.5f, 50.5f, 200, 100), [new Rect(0, 0, 1280, 50), new Rect(0, 151, 1280, 569), new Rect(0, 50, 100, 101), new Rect(301, 50, 979, 101)] },
        // Reaching past the screen is clamped to it.
        { new Rect(-50, -50, 2000, 400), [new Rect(0, 350, 1280, 370)] },
        // An empty cover or one outside the screen leaves the whole screen.
        { new Rect(10, 10, 0, 50), [new Rect(0, 0, 1280, 720)] },
        { new Rect(1300, 10, 50, 50), [new Rect(0, 0, 1280, 720)] },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void TheParts_TileTheScreenOutsideTheCover(Rect cover, Rect[] expected)
    {
        var parts = new Rect[ScreenParts.MaxParts];
        var count = ScreenParts.Around(cover, 1280, 720, parts);
        Assert.Equal(expected, parts[..count]);
    }

    [Fact]
    public void ACoverOfTheWholeScreen_LeavesNothingToDraw()
    {
        var parts = new Rect[ScreenParts.MaxParts];
        Assert.Equal(0, ScreenParts.Around(new Rect(0, 0, 1280, 720), 1280, 720, parts));
    }
}
