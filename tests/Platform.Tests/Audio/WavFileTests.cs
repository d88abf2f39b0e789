using System.Text;
using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class WavFileTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("wav-tests").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void WriteThenRead_GivesTheSineBack_ToSixteenBitPrecision()
    {
        var clip = Some.Sine(0.25f, channels: 2, sampleRate: 22050);
        var path = Path.Combine(directory, "sub", "beep.wav");

        WavFile.Write(path, clip);
        var read = WavFile.Read(path);

        Assert.Equal("beep", read.Name);
        Assert.Equal((2, 22050, clip.FrameCount), (read.Channels, read.SampleRate, read.FrameCount));
        Assert.Equal(0.25f, read.Length, 4);
        Assert.Equal(44 + clip.Samples.Length * 2, new FileInfo(path).Length);
        var expected = clip.Samples.Span;
        var actual = read.Samples.Span;
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i] - actual[i]) <= 1f / 32767, $"sample {i}: {expected[i]} became {actual[i]}");
    }

    [Fact]
    public void Write_ReplacesAnExistingFile_AndLeavesNoTemporaryFileBehind()
    {
        var path = Path.Combine(directory, "jingle.wav");
        File.WriteAllText(path, "an older, longer file that is not a wave at all");

        WavFile.Write(path, AudioClip.FromSamples("jingle", [1.5f, -2f, 0.5f], 1, 8000));

        Assert.Equal([path], Directory.GetFiles(directory));
        // Out-of-range samples are clipped rather than wrapped around.
        Assert.Equal([1f, -1f, 0.5f], WavFile.Read(path).Samples.ToArray().Select(s => MathF.Round(s, 3)));
    }

    [Fact]
    public void Read_SkipsUnknownOddSizedChunks_AndDecodesEightBitPcm()
    {
        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8); w.Write(0u); w.Write("WAVE"u8);
            w.Write("LIST"u8); w.Write(3u); w.Write("abc"u8); w.Write((byte)0);
            w.Write("fmt "u8); w.Write(16u); w.Write((ushort)1); w.Write((ushort)1); w.Write(11025u); w.Write(11025u); w.Write((ushort)1); w.Write((ushort)8);
            w.Write("data"u8); w.Write(3u); w.Write(new byte[] { 0, 128, 255 });
        }
        file.Position = 0;

        var clip = WavFile.Read(file, "tick");

        Assert.Equal((1, 11025, 3), (clip.Channels, clip.SampleRate, clip.FrameCount));
        Assert.Equal([-1f, 0f, 1f], clip.Samples.ToArray());
    }

    [Theory]
    [InlineData("not a riff file at all")]
    [InlineData("RIFF\0\0\0\0WAVEfmt ")]
    [InlineData("RIFF\0\0\0\0WAVEdata\u0004\0\0\0abcd")]
    [InlineData("RIFF\0\0\0\0WAVEfmt \u0010\0\0\0\u0003\0\u0001\0\u0040\u001f\0\0\0\0\0\0\u0002\0\u0010\0data\u0002\0\0\0ab")]
    public void Read_RejectsWhatIsNotAReadableWave(string content)
    {
        using var stream = new MemoryStream(Encoding.Latin1.GetBytes(content));

        Assert.Throws<InvalidDataException>(() => WavFile.Read(stream, "broken"));
    }

    [Theory]
    [InlineData(new float[] { 0, 0, 0 }, 2, 8000)]
    [InlineData(new float[] { 0 }, 0, 8000)]
    [InlineData(new float[] { 0 }, 1, 0)]
    public void FromSamples_RejectsSamplesThatDoNotFormAClip(float[] samples, int channels, int sampleRate) =>
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromSamples("bad", samples, channels, sampleRate));
}
