namespace Platform.Rendering;

/// <summary>
/// Something its owner shows over the game outside any canvas (the haptic pulse round the screen,
/// the pause panel): described each frame as shapes in screen pixels, which the window draws.
/// An owner adds its element to <see cref="Core.Engine.OverlayElements"/>.
/// </summary>
public interface IOverlayElement
{
    OverlayLayer Layer { get; }

    /// <summary>Adds what to draw this frame, or nothing when there is nothing to show.</summary>
    /// <remarks>Called on the main thread while a frame is drawn; a renderer that draws nothing never calls it.</remarks>
    void Describe(RenderFrame frame, List<OverlayShape> shapes);
}
