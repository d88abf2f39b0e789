namespace Device.Android.WebViews;

/// <summary>
/// How a script answers the web-view ads, one answer per ad shown in turn; the last answer
/// repeats. Written as a comma-separated list such as "clicked,closed".
/// </summary>
/// <remarks>Thread-safe.</remarks>
public sealed class WebViewAdScript
{
    private readonly object gate = new();
    private int next;

    public WebViewAdScript(IReadOnlyList<WebViewAdAnswer> answers)
    {
        if (answers.Count == 0)
            throw new ArgumentException("A script needs at least one answer.", nameof(answers));
        Answers = answers;
    }

    public IReadOnlyList<WebViewAdAnswer> Answers { get; }

    /// <summary>The answer for the next ad shown.</summary>
    public WebViewAdAnswer Next()
    {
        lock (gate)
            return Answers[Math.Min(next++, Answers.Count - 1)];
    }

    /// <exception cref="FormatException">A word is not one of shown, closed, clicked, skipped, failed.</exception>
    public static WebViewAdScript Parse(string text)
    {
        var answers = new List<WebViewAdAnswer>();
        foreach (var word in text.Split(',', StringSplitOptions.TrimEntries))
        {
            answers.Add(word.ToLowerInvariant() switch
            {
                "shown" => WebViewAdAnswer.Shown,
                "closed" => WebViewAdAnswer.Closed,
                "clicked" => WebViewAdAnswer.Clicked,
                "skipped" => WebViewAdAnswer.Skipped,
                "failed" => WebViewAdAnswer.Failed,
                _ => throw new FormatException($"'{word}' is not a web-view ad answer: use shown, closed, clicked, skipped or failed, separated by commas."),
            });
        }
        return new WebViewAdScript(answers);
    }

    public override string ToString() => string.Join(",", Answers.Select(a => a.ToString().ToLowerInvariant()));
}
