using Platform.Core;

namespace Platform.Rendering;

/// <summary>Draws the engine's scene objects: the window's renderer, or nothing in the headless host.</summary>
public interface IGraphics
{
    /// <summary>Draws one frame of everything loaded.</summary>
    void Render(Engine engine);

    /// <summary>The last drawn frame as RGBA pixels, rows from the top, or a blank image where nothing draws.</summary>
    Pixels CaptureScreen();

    /// <summary>The last drawn frame scaled down (or up) to the given size, as a blurred backdrop needs.</summary>
    Pixels CaptureScreen(int width, int height) => CaptureScreen().Resized(width, height);

    /// <summary>Saves the last drawn frame as a PNG file.</summary>
    void SaveScreenshot(string path);
}
