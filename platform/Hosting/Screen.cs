namespace Platform.Hosting;

/// <summary>Size of the drawing surface in pixels and its density.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Dots per inch; desktop monitors report about 96.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>Whether the game fills the display; the game sets it, and the window follows at the next frame (a host without a window ignores it).</summary>
    public bool FullScreen { get; set; }
}
