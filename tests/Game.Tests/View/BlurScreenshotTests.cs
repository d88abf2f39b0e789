using Game.View;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Rendering;

namespace Game.Tests.View;

public sealed class BlurScreenshotTests
{
    /// <summary>A renderer whose last frame is whatever the test hands it.</summary>
    private sealed class FixedFrame(Pixels frame) : IGraphics
    {
        public void Render(RenderFrame frame)
        {
        }

        public Pixels CaptureScreen() => frame;

        public void SaveScreenshot(string path) => throw new NotSupportedException();
    }

    private static (Engine, BlurScreenshot) Blur(Pixels frame, int screenWidth, int screenHeight)
    {
        var engine = new Engine(new EngineSetup { Graphics = new FixedFrame(frame), Log = new EngineLog { Console = TextWriter.Null } });
        engine.Screen.Width = screenWidth;
        engine.Screen.Height = screenHeight;
        return (engine, new BlurScreenshot(engine));
    }

    [Theory]
    [InlineData(1f, 2, new[] { 3, 3 })]
    [InlineData(1f, 3, new[] { 1, 1, 3 })]
    [InlineData(2f, 3, new[] { 3, 3, 5 })]
    public void BoxesForGaussian_MatchTheWorkedValues(float sigma, int n, int[] expected) =>
        Assert.Equal(expected, BlurScreenshot.BoxesForGaussian(sigma, n));

    [Fact]
    public void ASingleWhitePixel_SpreadsOverA13By13Square_BrightestAtItsCentre()
    {
        var frame = new Pixels(40, 32);
        Array.Fill(frame.Data, new Color32(0, 0, 0, 255));
        frame[20, 10] = new Color32(255, 255, 255, 255);
        var (engine, blur) = Blur(frame, 40, 32);
        using var _ = engine;
        blur.SetOutputSize(32);
        blur.CaptureBlurScreenshot();

        // Row 10 from the top is row 21 from the bottom. Running sums leave rounding dust of
        // about 1e-8 where the light has passed; the faintest real corner is 1/2401.
        var colours = blur.OutputColors.ToArray();
        var lit = Enumerable.Range(0, colours.Length).Where(i => colours[i].R > 1e-5f).ToArray();
        Assert.Equal(13 * 13, lit.Length);
        Assert.Equal((14, 26), (lit.Min(i => i % 40), lit.Max(i => i % 40)));
        Assert.Equal((15, 27), (lit.Min(i => i / 40), lit.Max(i => i / 40)));
        var centre = colours[20 + 21 * 40];
        Assert.Equal(lit.Max(i => colours[i].R), centre.R);
        Assert.All(lit, i => Assert.Equal((colours[i].R, 1f), (colours[i].B, colours[i].A)));
        Assert.Equal(1f, colours.Sum(c => c.R), 3);
        Assert.True(blur.OutputTexture![20, 10].R > 0);
        Assert.Equal(0, blur.OutputTexture[13, 10].R);
    }

    [Fact]
    public void AUniformCapture_StaysUnchanged_EdgesIncluded()
    {
        var grey = new Color32(100, 150, 200, 255);
        var frame = new Pixels(45, 20);
        Array.Fill(frame.Data, grey);
        var (engine, blur) = Blur(frame, 45, 20);
        using var _ = engine;
        blur.SetOutputSize(20);
        blur.CaptureBlurScreenshot();
        Assert.All(blur.OutputTexture!.Data, c => Assert.Equal(grey, c));
    }

    [Fact]
    public void TheCapture_KeepsTopAtTheTop_AndAveragesTheScreenPixelsItCovers()
    {
        // Screen: white top half; the bottom half's columns alternate black and white.
        var frame = new Pixels(80, 64);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 80; x++)
                frame[x, y] = y < 32 || x % 2 == 0 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255);
        var (engine, blur) = Blur(frame, 80, 64);
        using var _ = engine;
        blur.SetOutputSize(32);
        blur.CaptureBlurScreenshot();

        var output = blur.OutputTexture!;
        Assert.Equal((40, 32), (output.Width, output.Height));
        Assert.Equal(new Color32(255, 255, 255, 255), output[20, 2]);
        Assert.Equal(new Color32(128, 128, 128, 255), output[20, 30]);
    }

    [Fact]
    public void A1920By1080Screen_GivesA227By128Capture()
    {
        using var engine = new Engine(new EngineSetup { Log = new EngineLog { Console = TextWriter.Null } });
        engine.Screen.Width = 1920;
        engine.Screen.Height = 1080;
        engine.RunFrame(1 / 60.0);
        var blur = new BlurScreenshot(engine);
        blur.CaptureBlurScreenshot();
        Assert.Equal((227, 128), (blur.OutputTexture!.Width, blur.OutputTexture.Height));
        Assert.All(blur.OutputTexture.Data, c => Assert.Equal(new Color32(0, 0, 0, 255), c));
    }

    [Fact]
    public void ACaptureNarrowerThanTheWindowRadius_Fails()
    {
        var (engine, blur) = Blur(new Pixels(3, 100), 3, 100);
        using var _ = engine;
        blur.SetOutputSize(100);
        Assert.Throws<IndexOutOfRangeException>(blur.CaptureBlurScreenshot);
    }
}
