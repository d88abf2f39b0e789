using System.Globalization;
using Ambrel.Utility;
using Platform.Diagnostics;

namespace Framework.Tests.Utility;

public sealed class TextUtilityTests
{
    private static readonly CultureInfo English = CultureInfo.GetCultureInfo("en-US");

    [Theory]
    [InlineData("  hello WORLD. second ONE.  ", "Hello world. Second one.")]
    [InlineData("one..two", "One..Two")]
    [InlineData("no delimiter AT ALL", "No delimiter at all")]
    [InlineData("  leading.   spaces  inside", "Leading.   Spaces  inside")]
    [InlineData("   ", "")]
    [InlineData("", "")]
    public void SentenceCase_UppercasesEachSentenceStart_AndKeepsInnerWhiteSpace(string input, string expected) =>
        Assert.Equal(expected, TextUtility.ToSentenceCase(input, English));

    [Fact]
    public void SentenceCase_TakesAnyDelimiter() =>
        Assert.Equal("First! Second!", TextUtility.ToSentenceCase("fIRST! sECOND!", "!", English));

    [Theory]
    [InlineData(TextCaseFormat.Raw, "hELLO wORLD")]
    [InlineData(TextCaseFormat.UpperCase, "HELLO WORLD")]
    [InlineData(TextCaseFormat.LowerCase, "hello world")]
    [InlineData(TextCaseFormat.SentenceCase, "Hello world")]
    [InlineData(TextCaseFormat.TitleCase, "Hello World")]
    public void ToCase_AppliesEachFormat(TextCaseFormat format, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = English;
        try
        {
            Assert.Equal(expected, TextUtility.ToCase("hELLO wORLD", format, English));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ToCase_RefusesAnUnknownFormat()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => TextUtility.ToCase("x", (TextCaseFormat)5));
        Assert.Equal("format", error.ParamName);
        Assert.StartsWith("Unsupported TextCaseFormat", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("hello \u05D0 world", true)]
    [InlineData("\u0627\u0644\u0639\u0631\u0628\u064A\u0629", true)]
    [InlineData("\u0660\u0661\u0669", false)]
    [InlineData("plain latin", false)]
    [InlineData("", false)]
    [InlineData("\U00010800 cypriot", true)]
    [InlineData("emoji \U0001F600 only", false)]
    public void RightToLeft_IsFoundByCodePoint(string text, bool expected) =>
        Assert.Equal(expected, TextUtility.IsAnyCharacterRightToLeft(text));

    [Fact]
    public void LoneSurrogate_FailsWithAHexDump()
    {
        var error = Assert.ThrowsAny<Exception>(() => TextUtility.IsAnyCharacterRightToLeft("a\uD800b"));

        Assert.StartsWith("Exception in Right-To-Left text validation.\nOriginal string:\na\uD800b\nHex string dump:\n61 D800 62\nInner exception:\n",
            error.Message, StringComparison.Ordinal);
    }
}

public sealed class FontUtilityTests : IDisposable
{
    private readonly FrameworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private sealed class LatinFont : IFont
    {
        public string Name => "latin";

        public bool HasCharacter(char c) => c < 128 && c >= 32;
    }

    [Fact]
    public void MissingCharacter_LogsOneWarning_AndFallsBackToTheDefaultFont()
    {
        var font = new LatinFont();

        var chosen = FontUtility.ValidateText(font, "caf\u00E9 \u00E9");

        Assert.Same(FontUtility.DefaultFont, chosen);
        Assert.Equal(["Unsupported character \u00E9 (233) in text \"caf\u00E9 \u00E9\""], fixture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void TabsLineBreaksAndSpecialSpaces_NeverFallBack()
    {
        var font = new LatinFont();

        Assert.Same(font, FontUtility.ValidateText(font, "a\tb\r\nc\u00A0d\u2019e\u007F"));
        Assert.Empty(fixture.Lines);
    }
}
