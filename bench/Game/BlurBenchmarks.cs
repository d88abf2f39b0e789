using BenchmarkDotNet.Attributes;
using Game.View;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Rendering;

namespace Benchmarks.Game;

/// <summary>
/// The loading-screen blur of a 1920 x 1080 screen's 227 x 128 capture: the running-sum box blur
/// against a plain blur that re-adds the whole window at every pixel, same radius, same pixels.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class BlurBenchmarks
{
    private const int Width = 227;
    private const int Height = 128;

    private Engine engine = null!;
    private BlurScreenshot blur = null!;
    private Pixels frame = null!;
    private Color[] pixels = null!;
    private Color[] scratch = null!;
    private Color[] result = null!;
    private int radius;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineSetup { Log = new EngineLog { Console = TextWriter.Null } });
        engine.Screen.Width = 1920;
        engine.Screen.Height = 1080;
        frame = new Pixels(Width, Height);
        var random = new Random(3);
        for (var i = 0; i < frame.Data.Length; i++)
            frame.Data[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        blur = new BlurScreenshot(engine);
        blur.SetOutputSize(BlurScreenshot.defaultTextureSize);
        blur.CaptureBlurScreenshot(frame);
        pixels = frame.Data.Select(c => new Color(c.R / 255f, c.G / 255f, c.B / 255f)).ToArray();
        scratch = new Color[pixels.Length];
        result = new Color[pixels.Length];
        radius = BlurScreenshot.BoxesForGaussian(BlurScreenshot.radious, BlurScreenshot.numPasses)[0];
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>Both box blurs of the capture, as <see cref="BlurScreenshot.CaptureBlurScreenshot()"/> runs them.</summary>
    [Benchmark(Baseline = true)]
    public void RunningSumBlur()
    {
        blur.Blur(radius);
        blur.Blur(radius);
    }

    /// <summary>The whole capture: downscale read, both blurs, upload to the output pixels.</summary>
    [Benchmark]
    public void CaptureBlurScreenshot() => blur.CaptureBlurScreenshot(frame);

    /// <summary>Two passes of a (2r + 1)² window summed afresh at every pixel, edges repeated.</summary>
    [Benchmark]
    public void PerPixelWindowBlur()
    {
        WindowPass(pixels, scratch, radius);
        WindowPass(scratch, result, radius);
    }

    private static void WindowPass(Color[] source, Color[] target, int r)
    {
        var scale = 1f / ((2 * r + 1) * (2 * r + 1));
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                float sr = 0, sg = 0, sb = 0;
                for (var dy = -r; dy <= r; dy++)
                {
                    var row = Math.Clamp(y + dy, 0, Height - 1) * Width;
                    for (var dx = -r; dx <= r; dx++)
                    {
                        ref readonly var c = ref source[row + Math.Clamp(x + dx, 0, Width - 1)];
                        sr += c.R;
                        sg += c.G;
                        sb += c.B;
                    }
                }
                target[x + y * Width] = new Color(sr * scale, sg * scale, sb * scale);
            }
        }
    }
}
