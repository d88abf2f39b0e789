using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Desktop.Input;

/// <summary>
/// What the window shows while <see cref="DesktopKeys"/> holds the game paused: a dimmed screen with
/// the title and the keys that end the pause. A game with a pause screen of its own (a canvas whose
/// buttons work while paused) shows that instead, and this stays away.
/// </summary>
internal sealed class PausePanel : IOverlayElement
{
    private static readonly Color Shade = new(0.05f, 0.06f, 0.09f, 0.6f);
    private static readonly Color Title = new(1f, 1f, 1f);
    private static readonly Color Hint = new(0.8f, 0.84f, 0.9f);

    private readonly Engine engine;

    // Made by GetSystem, once per engine, the first time the window's keys are read.
    public PausePanel(Engine engine)
    {
        this.engine = engine;
        engine.OverlayElements.Add(this);
    }

    public OverlayLayer Layer => OverlayLayer.OverCanvases;

    public void Describe(RenderFrame frame, List<OverlayShape> shapes)
    {
        if (!engine.IsPaused || frame.Canvases?.Canvases.Any(c => c.TakesInputWhilePaused && c.IsActiveAndEnabled) == true)
            return;
        int width = frame.Width, height = frame.Height;
        var scale = Math.Max(0.5f, height / 720f);
        shapes.Add(OverlayShape.Fill(new Rect(0, 0, width, height), Shade));
        shapes.Add(OverlayShape.CentredText("PAUSED", new Vector2(width / 2f, height * 0.42f), 96 * scale, Title));
        shapes.Add(OverlayShape.CentredText("P  RESUME     ESC  QUIT", new Vector2(width / 2f, height * 0.58f), 36 * scale, Hint));
    }
}
