using Platform.UI;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Fits one line of text into the width of its rectangle. A line a little too long is drawn
/// smaller, but never below <see cref="MinimumScale"/> of its size, where it would stop being
/// readable; a line longer still is cut at the last character that fits and ends in
/// <see cref="Ellipsis"/>.
/// </summary>
/// <remarks>Widths come from <c>measure</c> at the label's own size; text drawn at a scale is that much narrower.</remarks>
public static class LineFit
{
    public const float MinimumScale = 0.75f;
    public const string Ellipsis = "...";

    /// <param name="measure">The width of a run at the label's size (a sprite's included).</param>
    /// <returns>The scale to draw at and the runs to draw, the given ones when nothing was cut.</returns>
    public static (float Scale, IReadOnlyList<RichTextRun> Runs) Fit(IReadOnlyList<RichTextRun> runs, float maxWidth, Func<RichTextRun, float> measure)
    {
        var width = 0f;
        foreach (var run in runs)
            width += measure(run);
        if (maxWidth <= 0 || width <= maxWidth)
            return (1f, runs);
        if (maxWidth / width >= MinimumScale)
            return (maxWidth / width, runs);
        var budget = maxWidth / MinimumScale - measure(new RichTextRun(Ellipsis));
        var kept = new List<RichTextRun>();
        foreach (var run in runs)
        {
            var runWidth = measure(run);
            if (runWidth <= budget)
            {
                kept.Add(run);
                budget -= runWidth;
                continue;
            }
            if (!run.IsSprite)
            {
                var length = LongestPrefix(run.Text, budget, measure);
                if (length > 0)
                    kept.Add(new RichTextRun(run.Text[..length].TrimEnd()));
            }
            break;
        }
        kept.Add(new RichTextRun(Ellipsis));
        return (MinimumScale, kept);
    }

    /// <summary>The most characters of <paramref name="text"/> that fit in <paramref name="budget"/>; widths grow with the length.</summary>
    private static int LongestPrefix(string text, float budget, Func<RichTextRun, float> measure)
    {
        var (low, high) = (0, text.Length);
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (measure(new RichTextRun(text[..middle])) <= budget)
                low = middle;
            else
                high = middle - 1;
        }
        return low;
    }
}
