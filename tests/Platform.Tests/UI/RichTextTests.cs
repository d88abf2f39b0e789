using Platform.UI;

namespace Platform.Tests.UI;

public class RichTextTests
{
    // Runs are written as text, with sprites as [index], separated by '|'.
    [Theory]
    [InlineData("<sprite=0> 12", "[0]| 12")]
    [InlineData("<sprite=0>40", "[0]|40")]
    [InlineData("Coins: <sprite=3>", "Coins: |[3]")]
    [InlineData("<sprite name=\"coin\">x", "[0]|x")]
    [InlineData("<b>Level</b> <color=#ff0000>5</color>", "Level 5")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("1 <2 <b>3</b>", "1 <2 3")]
    [InlineData("", "")]
    public void Parse_SplitsSpritesFromText_AndDropsOtherTags(string text, string expected)
    {
        var runs = RichText.Parse(text).Select(r => r.IsSprite ? $"[{r.Sprite}]" : r.Text);

        Assert.Equal(expected, string.Join("|", runs));
    }

    [Fact]
    public void Label_ReparsesOnlyWhenItsTextChanges()
    {
        var label = new Label { Text = "<sprite=0> 1" };
        var first = label.Runs;
        Assert.Same(first, label.Runs);

        label.Text = "<sprite=0> 2";

        Assert.NotSame(first, label.Runs);
        Assert.Equal(" 2", label.PlainText);
    }
}
