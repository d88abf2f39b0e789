using Platform.UI;

namespace Platform.Rendering;

/// <summary>
/// What one frame shows, as the engine hands it to its renderer: the camera that looks at the
/// scene, the scene's drawables, the canvases, the screen's size in pixels, and the overlay
/// elements their owners added (the haptic pulse, the pause panel). A renderer reads this and no
/// other part of the engine.
/// </summary>
/// <remarks>
/// One per engine, brought up to date before each frame is drawn, on the main thread. Its parts
/// are live, so a capture drawn later shows the scene as it stands then.
/// </remarks>
public sealed class RenderFrame
{
    internal RenderFrame(RenderWorld scene, IReadOnlyList<IOverlayElement> overlays)
    {
        Scene = scene;
        Overlays = overlays;
    }

    /// <summary>The main camera, or null when the loaded scenes have none (only the background is drawn then).</summary>
    public Camera? Camera { get; private set; }

    public RenderWorld Scene { get; }

    /// <summary>The canvases, or null before anything made one.</summary>
    public UISystem? Canvases { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Drawn in this order, those under the canvases first, then those over them.</summary>
    public IReadOnlyList<IOverlayElement> Overlays { get; }

    internal void Update(Camera? camera, UISystem? canvases, int width, int height) =>
        (Camera, Canvases, Width, Height) = (camera, canvases, width, height);
}
