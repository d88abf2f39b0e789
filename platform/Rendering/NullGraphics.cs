namespace Platform.Rendering;

/// <summary>The headless renderer: draws nothing; captures are a blank screen-sized image.</summary>
public sealed class NullGraphics : IGraphics
{
    public int RenderedFrames { get; private set; }

    public void Render(RenderFrame frame)
    {
        RenderedFrames++;
        lastSize = (frame.Width, frame.Height);
    }

    private (int W, int H) lastSize = (1280, 720);

    public Pixels CaptureScreen() => new(lastSize.W, lastSize.H);

    public void SaveScreenshot(string path) =>
        throw new NotSupportedException("The headless host draws nothing; screenshots need the window.");
}
