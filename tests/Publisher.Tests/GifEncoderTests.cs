using Publisher.Creatives;
using Publisher.CrossPromo;
using StbImageSharp;

namespace Publisher.Tests;

public sealed class GifEncoderTests
{
    /// <summary>Decodes with a widely used decoder and compares every pixel and delay.</summary>
    private static void AssertRoundTrip(int width, int height, IReadOnlyList<GifFrame> frames)
    {
        var gif = GifEncoder.Encode(width, height, frames);

        var decoded = ImageResult.AnimatedGifFramesFromStream(new MemoryStream(gif), ColorComponents.RedGreenBlueAlpha)
            .Select(f => (f.DelayInMs, Pixels: Rgb(f.Data, width * height)))
            .ToArray();

        Assert.Equal(frames.Count, decoded.Length);
        for (var i = 0; i < frames.Count; i++)
        {
            Assert.Equal(frames[i].DelayMilliseconds, decoded[i].DelayInMs);
            var differsAt = frames[i].Pixels.AsSpan().CommonPrefixLength(decoded[i].Pixels);
            Assert.True(differsAt == frames[i].Pixels.Length, $"frame {i} differs first at pixel {differsAt}");
        }
    }

    private static int[] Rgb(byte[] rgba, int count)
    {
        var pixels = new int[count];
        for (var i = 0; i < count; i++)
            pixels[i] = (rgba[4 * i] << 16) | (rgba[4 * i + 1] << 8) | rgba[4 * i + 2];
        return pixels;
    }

    [Fact]
    public void EveryCreativeStyle_DecodesToTheFramesDrawn()
    {
        foreach (var style in PromotedApp.Styles)
        {
            var app = new PromotedApp("com.a.b", "A", "", "Go", style, ["#102030", "#A0B0C0", "#FFFFFF"]);
            AssertRoundTrip(CreativeArt.Width, CreativeArt.Height, CreativeArt.Frames(app));
        }
    }

    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(3, 1, 2)]
    [InlineData(97, 61, 5)]
    [InlineData(256, 200, 256)]
    public void NoisyFrames_RoundTrip_ThroughEveryCodeWidthAndTableReset(int width, int height, int colors)
    {
        // Noise fills the 4096-entry code table many times over, so the encoder must widen and reset in step with a decoder.
        var random = new Random(7);
        var palette = Enumerable.Range(0, colors).Select(i => i * 0x010203 & 0xFFFFFF).Distinct().ToArray();
        var frames = Enumerable.Range(0, 3)
            .Select(f => new GifFrame(Enumerable.Range(0, width * height).Select(_ => palette[random.Next(palette.Length)]).ToArray(), 40 + 10 * f))
            .ToArray();

        AssertRoundTrip(width, height, frames);
    }

    [Fact]
    public void MoreThan256Colours_AreRefused()
    {
        var pixels = Enumerable.Range(0, 300).ToArray();

        var error = Assert.Throws<ArgumentException>(() => GifEncoder.Encode(300, 1, [new GifFrame(pixels, 100)]));

        Assert.Contains("more than 256 colours", error.Message);
    }
}
