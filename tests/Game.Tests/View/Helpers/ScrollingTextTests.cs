using Game.View;
using Platform.UI;

namespace Game.Tests.View.Helpers;

public sealed class ScrollingTextTests
{
    [Theory]
    [InlineData("ABCDEFG", 4, 5, "EFGAB")]
    [InlineData("ABCDEFG", 0, 5, "ABCDE")]
    [InlineData("ABC", 1, 5, "BCABC")]
    [InlineData("", 0, 5, "")]
    public void TheWindow_RunsOnFromTheStartPastTheEnd(string text, int start, int count, string expected) =>
        Assert.Equal(expected, ScrollingText.Window(text, start, count));

    [Fact]
    public void TheTicker_MovesOnOneLetterPerScrollTime_WrappingAtTheTextsLength()
    {
        using var run = new HelperEngine();
        var obj = run.Engine.CreateObject("Ticker");
        var label = obj.AddComponent<Label>();
        var ticker = obj.AddComponent<ScrollingText>();
        ticker.scrollingText = "ABCDEFG";
        ticker.prefix = "[";
        ticker.suffix = "]";
        ticker.scrollLetterTime = 1f;
        ticker.currentStartId = 3;

        run.Frames(1);
        Assert.Equal("[DEFGA]", label.Text);

        run.Seconds(1.05);
        Assert.Equal("[EFGAB]", label.Text);

        run.Seconds(3.1);
        Assert.Equal(0, ticker.currentStartId);
        Assert.Equal("[ABCDE]", label.Text);
    }
}
