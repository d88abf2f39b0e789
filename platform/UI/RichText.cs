using System.Globalization;
using System.Text;

namespace Platform.UI;

/// <summary>One piece of a rich-text line: plain text, or an inline sprite by index.</summary>
public readonly record struct RichTextRun(string Text, int Sprite = -1)
{
    public bool IsSprite => Sprite >= 0;
}

/// <summary>
/// Splits label text at its tags. "&lt;sprite=N&gt;" becomes an inline sprite (sprite 0 is the
/// coin icon, 1 a star, 2 an empty star); any other tag, such as colour or size, is dropped. A tag
/// is '&lt;' followed at once by a letter or '/', up to the next '&gt;'; any other '&lt;' stays text.
/// </summary>
public static class RichText
{
    public const int CoinSprite = 0;
    public const int StarSprite = 1;
    public const int EmptyStarSprite = 2;

    public const string StarTag = "<sprite=1>";
    public const string EmptyStarTag = "<sprite=2>";

    public static List<RichTextRun> Parse(string? text)
    {
        var runs = new List<RichTextRun>();
        if (string.IsNullOrEmpty(text))
            return runs;
        var plain = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            var opensTag = text[i] == '<' && i + 1 < text.Length && (char.IsAsciiLetter(text[i + 1]) || text[i + 1] == '/');
            var close = opensTag ? text.IndexOf('>', i + 1) : -1;
            if (close < 0 || text.IndexOf('<', i + 1, close - i - 1) >= 0)
            {
                plain.Append(text[i++]);
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1).Trim();
            if (tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
            {
                var value = tag["sprite".Length..].TrimStart().TrimStart('=').Trim().Trim('"');
                // Named forms such as <sprite name="coin"> show the first sprite.
                var index = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : 0;
                Flush(plain, runs);
                runs.Add(new RichTextRun("", index));
            }
            i = close + 1;
        }
        Flush(plain, runs);
        return runs;
    }

    /// <summary>The text without tags and sprites.</summary>
    public static string ToPlainText(string? text)
    {
        var builder = new StringBuilder();
        foreach (var run in Parse(text))
            builder.Append(run.Text);
        return builder.ToString();
    }

    private static void Flush(StringBuilder plain, List<RichTextRun> runs)
    {
        if (plain.Length == 0)
            return;
        runs.Add(new RichTextRun(plain.ToString()));
        plain.Clear();
    }
}
