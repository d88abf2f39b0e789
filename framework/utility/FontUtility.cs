namespace Ambrel.Utility;

/// <summary>Checks that a font can draw a text and falls back to the default font when it cannot.</summary>
public static class FontUtility
{
    public const string BuiltInFontResource = "Arial.ttf";

    /// <summary>The fallback font; until set, the text renderer's built-in font, which draws every character.</summary>
    public static IFont DefaultFont
    {
        get => FrameworkContext.Required.DefaultFont ??= new BuiltInFont();
        set => FrameworkContext.Required.DefaultFont = value;
    }

    public static bool FontHasCharacter(IFont font, char c) =>
        c is '\t' or '\n' or '\r' or (char)127 or (char)160 or (char)8217 || font.HasCharacter(c);

    public static IFont ValidateText(IFont sourceFont, string text)
    {
        foreach (var c in text)
        {
            if (char.IsSurrogate(c))
                continue;
            if (!FontHasCharacter(sourceFont, c))
            {
                Log.WarningFormat("Unsupported character {0} ({1}) in text \"{2}\"", c, (int)c, text);
                return DefaultFont;
            }
        }
        return sourceFont;
    }

    /// <summary>The renderer's fallback font; it substitutes a box for anything it cannot shape, so it never reports a gap.</summary>
    private sealed class BuiltInFont : IFont
    {
        public string Name => BuiltInFontResource;

        public bool HasCharacter(char c) => true;
    }
}
