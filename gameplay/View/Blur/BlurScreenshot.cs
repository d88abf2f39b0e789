using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Core;
using Platform.Rendering;

namespace Game.View;

/// <summary>
/// A small, soft picture of the game's current view for the loading screen: the last frame scaled
/// down to <see cref="texHeight"/> rows and blurred on the processor by two box blurs that
/// together approximate a Gaussian. Each box blur is two one-dimensional passes with a running
/// sum, so its cost does not depend on the radius.
/// </summary>
/// <remarks>
/// A plain object, made for each capture. Main thread only. The work arrays index pixel (x, y) at
/// x + y × <see cref="texWidth"/> with row 0 at the bottom; <see cref="OutputTexture"/> is a
/// <see cref="Pixels"/> image like any other, rows from the top.
/// </remarks>
public sealed class BlurScreenshot
{
    public const int radious = 1;
    public const int numPasses = 2;
    public const int defaultTextureSize = 128;

    private readonly Engine engine;

    internal int texHeight;
    internal int texWidth;
    private Color[] _outputPixels = [];
    private Color[] tmpOutputColorAccumulationY = [];
    private Color[] tmpOutputColorAccumulationColor = [];
    private Color[,] tmpOutputX = new Color[0, 0];

    // The texture's own pixels. They stay in floats between the two blurs, as a texture's pixel
    // copy would, so faint spread light survives the second pass; bytes are made on upload only.
    private Color[] texturePixels = [];

    public BlurScreenshot(Engine engine) => this.engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>The blurred picture (opaque RGB); null until the first capture or sizing.</summary>
    public Pixels? OutputTexture { get; private set; }

    /// <summary>The blurred colours before they became bytes, row 0 at the bottom.</summary>
    public ReadOnlySpan<Color> OutputColors => texturePixels;

    /// <summary>Sizes the capture to <paramref name="size"/> rows and as many columns as the screen's aspect gives (truncated).</summary>
    public void SetOutputSize(int size)
    {
        texHeight = size;
        texWidth = engine.Screen.Height == 0 ? 0 : (int)((long)size * engine.Screen.Width / engine.Screen.Height);
        OutputTexture = new Pixels(Math.Max(0, texWidth), Math.Max(0, texHeight));
        var count = OutputTexture.Width * OutputTexture.Height;
        texturePixels = new Color[count];
        _outputPixels = new Color[count];
        tmpOutputColorAccumulationY = new Color[OutputTexture.Width];
        tmpOutputColorAccumulationColor = new Color[count];
        tmpOutputX = new Color[OutputTexture.Height, OutputTexture.Width];
    }

    /// <summary>Captures the last drawn frame and blurs it into <see cref="OutputTexture"/>.</summary>
    public void CaptureBlurScreenshot() => CaptureBlurScreenshot(engine.Graphics.CaptureScreen());

    /// <summary>Scales <paramref name="screen"/> (rows from the top) down to the capture size and blurs it.</summary>
    public void CaptureBlurScreenshot(Pixels screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (texHeight < 1)
            SetOutputSize(defaultTextureSize);
        ReadScaled(screen);
        foreach (var box in BoxesForGaussian(radious, numPasses))
            Blur(box);
        Upload();
    }

    /// <summary>The widths of <paramref name="n"/> box blurs that together approximate a Gaussian of <paramref name="sigma"/>.</summary>
    public static int[] BoxesForGaussian(float sigma, int n)
    {
        var v = 12f * sigma * sigma;
        var wIdeal = MathF.Sqrt(v / n + 1f);
        var wl = MathF.Floor(wIdeal);
        if (wl % 2f == 0f)
            wl--;
        var mIdeal = (v - n * wl * wl - 4f * n * wl - 3f * n) / (-4f * wl - 4f);
        var m = MathF.Round(mIdeal, MidpointRounding.ToEven);
        var sizes = new int[n];
        for (var i = 0; i < n; i++)
            sizes[i] = (int)(m > i ? wl : wl + 2f);
        return sizes;
    }

    /// <summary>
    /// One box blur of the texture with a window of 2r + 1 samples along each axis, samples beyond
    /// an edge repeating the edge pixel.
    /// </summary>
    /// <exception cref="IndexOutOfRangeException">r is at least the capture's width or height.</exception>
    internal void Blur(int r)
    {
        int w = texWidth, h = texHeight, k = 2 * r + 1;
        var scale = 1f / k;
        Array.Copy(texturePixels, _outputPixels, texturePixels.Length);
        ReadOnlySpan<Color> src = _outputPixels;
        // The horizontal results are read back row by row, so the two-dimensional array is walked
        // as the flat row-major block it is.
        var rows = MemoryMarshal.CreateSpan(ref Unsafe.As<byte, Color>(ref MemoryMarshal.GetArrayDataReference(tmpOutputX)), tmpOutputX.Length);
        if (r >= w || r >= h)
            throw new IndexOutOfRangeException($"A blur radius of {r} needs a capture wider and taller than {w} x {h}.");

        for (var y = 0; y < h; y++)
        {
            var line = src.Slice(y * w, w);
            var output = rows.Slice(y * w, w);
            float sr = 0, sg = 0, sb = 0;
            for (var j = -r - 1; j <= r - 1; j++)
            {
                ref readonly var c = ref line[Math.Max(0, j)];
                sr += c.R;
                sg += c.G;
                sb += c.B;
            }
            output[r] = new Color(sr * scale, sg * scale, sb * scale);
            for (var x = 0; x < w; x++)
            {
                ref readonly var leaving = ref line[Math.Max(0, x - r - 1)];
                ref readonly var entering = ref line[Math.Min(w - 1, x + r)];
                sr += entering.R - leaving.R;
                sg += entering.G - leaving.G;
                sb += entering.B - leaving.B;
                output[x] = new Color(sr * scale, sg * scale, sb * scale);
            }
        }

        // One running sum per column, all columns advanced a row at a time: the same sums in the
        // same order as a column-by-column walk, but over memory in the order it lies.
        var sums = tmpOutputColorAccumulationY.AsSpan(0, w);
        var result = tmpOutputColorAccumulationColor.AsSpan();
        sums.Clear();
        for (var j = -r - 1; j <= r - 1; j++)
        {
            var line = rows.Slice(Math.Max(j, 0) * w, w);
            for (var x = 0; x < w; x++)
            {
                ref var a = ref sums[x];
                a = new Color(a.R + line[x].R, a.G + line[x].G, a.B + line[x].B, 0f);
            }
        }
        for (var y = 0; y < h; y++)
        {
            var leaving = rows.Slice(Math.Max(0, y - r - 1) * w, w);
            var entering = rows.Slice(Math.Min(h - 1, y + r) * w, w);
            var output = result.Slice(y * w, w);
            for (var x = 0; x < w; x++)
            {
                ref var a = ref sums[x];
                a = new Color(a.R + (entering[x].R - leaving[x].R), a.G + (entering[x].G - leaving[x].G), a.B + (entering[x].B - leaving[x].B), 0f);
                output[x] = new Color(a.R * scale, a.G * scale, a.B * scale);
            }
        }

        result.CopyTo(texturePixels);
    }

    // Box-filters the screen down to the capture size: each capture pixel is the mean of the
    // screen pixels it covers (at least one), and the rows turn so that row 0 is the bottom.
    private void ReadScaled(Pixels screen)
    {
        int w = texWidth, h = texHeight, sw = screen.Width, sh = screen.Height;
        if (sw == 0 || sh == 0)
        {
            Array.Fill(texturePixels, Color.Black);
            return;
        }
        var data = screen.Data;
        for (var y = 0; y < h; y++)
        {
            var top = y * sh / h;
            var bottom = Math.Max(top + 1, (y + 1) * sh / h);
            for (var x = 0; x < w; x++)
            {
                var left = x * sw / w;
                var right = Math.Max(left + 1, (x + 1) * sw / w);
                int r = 0, g = 0, b = 0;
                for (var sy = top; sy < bottom; sy++)
                {
                    for (var sx = left; sx < right; sx++)
                    {
                        var c = data[sy * sw + sx];
                        r += c.R;
                        g += c.G;
                        b += c.B;
                    }
                }
                // The mean in whole bytes, as a texture read back from the screen holds it.
                var n = (float)((bottom - top) * (right - left));
                texturePixels[x + (h - 1 - y) * w] = new Color(MathF.Round(r / n) / 255f, MathF.Round(g / n) / 255f, MathF.Round(b / n) / 255f);
            }
        }
    }

    private void Upload()
    {
        var output = OutputTexture!;
        int w = texWidth, h = texHeight;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                output[x, h - 1 - y] = (texturePixels[x + y * w] with { A = 1f }).ToColor32();
    }
}
