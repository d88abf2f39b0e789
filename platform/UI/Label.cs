using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Rich text in its layout rectangle, one font size in canvas units. "&lt;sprite=0&gt;" shows the
/// coin icon inline. An outline keeps light text readable over light pictures. Takes no pointer by
/// default, so a label on a button does not hide the button.
/// </summary>
public sealed class Label : UIGraphic
{
    private string text = "";
    private List<RichTextRun>? runs;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text)
                return;
            text = value;
            runs = null;
        }
    }

    public float FontSize { get; set; } = 36f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The colour drawn round every glyph; transparent (the default) draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>How far the outline reaches out from the glyphs, in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;

    public bool HasOutline => OutlineWidth > 0 && OutlineColor.A > 0;

    public override bool RaycastTarget { get; set; }

    /// <summary>The parsed text, kept until the text changes.</summary>
    public IReadOnlyList<RichTextRun> Runs => runs ??= RichText.Parse(text);

    public string PlainText => RichText.ToPlainText(text);
}
