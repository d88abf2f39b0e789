namespace Platform.Rendering;

/// <summary>Draws what the engine describes of each frame: the window's renderer, or nothing in the headless host.</summary>
public interface IGraphics
{
    /// <summary>Draws one frame as <paramref name="frame"/> describes it.</summary>
    void Render(RenderFrame frame);

    /// <summary>The last drawn frame as RGBA pixels, rows from the top, or a blank image where nothing draws.</summary>
    Pixels CaptureScreen();

    /// <summary>The last drawn frame scaled down (or up) to the given size, as a blurred backdrop needs.</summary>
    Pixels CaptureScreen(int width, int height) => CaptureScreen().Resized(width, height);

    /// <summary>Saves the last drawn frame as a PNG file.</summary>
    void SaveScreenshot(string path);
}
