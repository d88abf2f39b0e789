namespace Platform.Rendering;

/// <summary>Where an overlay element is drawn: between the scene and the canvases, or over everything.</summary>
public enum OverlayLayer
{
    UnderCanvases,
    OverCanvases,
}
