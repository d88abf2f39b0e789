using Platform.Rendering;
using Platform.Video;

namespace Framework.Tests.CrossPromo;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly FrameworkFixture framework = new();

    public void Dispose() => framework.Dispose();

    private string File(string name, byte[] bytes)
    {
        var path = Path.Combine(framework.Root, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    private (VideoPlayer Player, Texture Texture, List<string> Events) Player(string path, bool looping)
    {
        var texture = new Texture(new Pixels(4, 4));
        var player = framework.Engine.CreateObject("square").AddComponent<VideoPlayer>();
        var events = new List<string>();
        player.LoopPointReached += _ => events.Add($"end at frame {player.Frame}");
        player.ErrorReceived += (_, error) => events.Add("error");
        player.TargetTexture = texture;
        player.IsLooping = looping;
        player.Url = path;
        return (player, texture, events);
    }

    [Fact]
    public void AnAnimation_PlaysItsFramesIntoTheTexture_ScaledToItsSize_AndStopsAtItsEnd()
    {
        var (player, texture, events) = Player(File("clip.gif", TestGif.Write(2, 2, [0, 1, 2], delayHundredths: 10)), looping: false);

        player.Play();
        var seen = new List<Color32> { texture.Pixels[3, 3] };
        for (var i = 0; i < 3; i++)
        {
            player.Advance(0.1);
            seen.Add(texture.Pixels[0, 0]);
        }

        Assert.Equal(0.3, player.Length, 6);
        Assert.Equal([TestGif.Palette[0], TestGif.Palette[1], TestGif.Palette[2], TestGif.Palette[2]], seen);
        Assert.Equal(["end at frame 2"], events);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void ALoopingPlayer_StartsOver_AndReportsEachEnd()
    {
        var (player, texture, events) = Player(File("clip.gif", TestGif.Write(2, 2, [0, 1], delayHundredths: 10)), looping: true);

        player.Play();
        framework.Engine.RunFrames(30, 1 / 60.0);

        Assert.True(player.IsPlaying);
        Assert.Equal(2, events.Count);
        Assert.Equal(texture.Pixels[0, 0], TestGif.Palette[player.Frame]);
    }

    [Theory]
    [InlineData("text", "The data is not a GIF animation.")]
    [InlineData("huge", "The animation is 60000 × 2 pixels; each side must be from 1 to 2048.")]
    [InlineData("truncated", "The animation")]
    [InlineData("missing", "The file cannot be read")]
    public void AFileThatCannotBeDecoded_ReportsWhy_AndDrawsNothing(string kind, string error)
    {
        var good = TestGif.Write(2, 2, [1, 2]);
        var bytes = kind switch
        {
            "text" => "<html>not a video</html>"u8.ToArray(),
            "huge" => [.. good[..6], 0x60, 0xEA, .. good[8..]],
            "truncated" => good[..40],
            _ => null,
        };
        var path = bytes is null ? Path.Combine(framework.Root, "nothing.gif") : File(kind + ".gif", bytes);
        var (player, texture, events) = Player(path, looping: false);

        player.Play();

        Assert.StartsWith(error, player.Error);
        Assert.Equal(["error"], events);
        Assert.False(player.IsPlaying);
        Assert.Equal(default, texture.Pixels[0, 0]);
    }

    [Fact]
    public void FilesOfEqualContent_ShareOneDecoding_EachUnderItsOwnName()
    {
        var bytes = TestGif.Write(2, 2, [0, 1], delayHundredths: 10);

        var first = VideoDecoder.Decode(bytes, "first.gif").Clip!;
        var second = VideoDecoder.Decode([.. bytes], "second.gif").Clip!;
        var other = VideoDecoder.Decode(TestGif.Write(2, 2, [1, 0], delayHundredths: 10), "other.gif").Clip!;

        Assert.Same(first.Frames, second.Frames);
        Assert.Equal(("first.gif", "second.gif"), (first.Name, second.Name));
        Assert.NotSame(first.Frames, other.Frames);
        Assert.Equal(TestGif.Palette[1], other.Frames[0][0, 0]);
    }
}
