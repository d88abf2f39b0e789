using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Hosting;

/// <summary>
/// A message for the person making the level, shown over the game until it is cleared (a level
/// file that does not load, say): a dark red band across the bottom of the screen. Headless,
/// nothing draws it.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed class DeveloperNotice : IOverlayElement
{
    private const float TextSize = 20f;
    private const float LineHeight = 26f;

    // The window's font is about 0.6 of its size wide per character, with its spacing.
    private const float CharacterWidth = 0.6f * TextSize + 2f;

    private static readonly Color Band = new(0.43f, 0.06f, 0.06f, 0.92f);
    private static readonly Color HeadingColor = new(1f, 0.84f, 0f);
    private static readonly Color LineColor = new(1f, 1f, 1f);

    // Made by GetSystem, once per engine.
    public DeveloperNotice(Engine engine) => engine.OverlayElements.Add(this);

    public static DeveloperNotice For(Engine engine) => engine.GetSystem<DeveloperNotice>();

    /// <summary>The heading and the lines to show, or null for nothing.</summary>
    public (string Heading, IReadOnlyList<string> Lines)? Message { get; private set; }

    public OverlayLayer Layer => OverlayLayer.OverCanvases;

    public void Show(string heading, IReadOnlyList<string> lines) => Message = (heading, lines);

    public void Clear() => Message = null;

    public void Describe(RenderFrame frame, List<OverlayShape> shapes)
    {
        if (Message is not { } message)
            return;
        var perLine = Math.Max(20, (int)((frame.Width - 32) / CharacterWidth));
        var lines = message.Lines.SelectMany(line => TextWrap.Lines(line, perLine)).Prepend(message.Heading).ToArray();
        var top = frame.Height - 16 - lines.Length * LineHeight;
        shapes.Add(OverlayShape.Fill(new Rect(0, top - 12, frame.Width, frame.Height - top + 12), Band));
        for (var i = 0; i < lines.Length; i++)
            shapes.Add(OverlayShape.CentredText(lines[i], new Vector2(frame.Width / 2f, top + (i + 0.5f) * LineHeight), TextSize, i == 0 ? HeadingColor : LineColor));
    }
}
