using System.Text;
using Platform.Core;
using Platform.UI;

namespace Game.View;

/// <summary>
/// A ticker: shows <see cref="visibleSigns"/> characters of <see cref="scrollingText"/> between
/// <see cref="prefix"/> and <see cref="suffix"/>, moving on by one character every
/// <see cref="scrollLetterTime"/> seconds and running on from the start past the end.
/// </summary>
public sealed class ScrollingText : Component
{
    public int visibleSigns = 5;
    public string scrollingText = "";
    public string prefix = "";
    public string suffix = "";
    public float scrollLetterTime = 1f;
    public int currentStartId;
    public float lastScrollTime;

    private Label? text;

    protected override void Awake() => text = GetComponent<Label>();

    protected override void Update()
    {
        var now = (float)Engine.Time.Time;
        if (now - lastScrollTime > scrollLetterTime)
        {
            currentStartId++;
            if (currentStartId >= scrollingText.Length)
                currentStartId = 0;
            lastScrollTime = now;
        }
        if (text is not null)
            text.Text = prefix + Window(scrollingText, currentStartId, visibleSigns) + suffix;
    }

    /// <summary><paramref name="count"/> characters (UTF-16 units) of <paramref name="source"/> from <paramref name="start"/>, wrapping to its start.</summary>
    public static string Window(string source, int start, int count)
    {
        if (source.Length == 0 || count <= 0)
            return "";
        var window = new StringBuilder(count);
        for (var i = 0; i < count; i++)
            window.Append(source[((start + i) % source.Length + source.Length) % source.Length]);
        return window.ToString();
    }
}
