/*
 * Checks the cache that DecodedFiles.For gives an engine: Get decodes a path once for each
 * FileDecoding and again after the file changes, while Arrived decodes ahead for ways registered
 * through DecodeOnArrival. Each test writes real files to its own temporary folder and reads the
 * number of decoder runs from the decodings field, which the decoders made by Counting raise.
 */
using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class DecodedFilesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("decoded-files-").FullName;
    private readonly Engine engine = new();
    private int decodings;

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private FileDecoding<string> Counting(string kind) => new(kind, path =>
    {
        // Counted atomically, so the total stays right even if decodings overlap on several
        // threads.
        Interlocked.Increment(ref decodings);
        return File.Exists(path) ? kind + ":" + File.ReadAllText(path) : kind + ": missing";
    });

    [Fact]
    public void AFile_IsDecodedOncePerWay_AndAgainOnceItChanges()
    {
        var path = Path.Combine(folder, "content.gif");
        File.WriteAllText(path, "one");
        var files = DecodedFiles.For(engine);
        var video = Counting("video");
        var page = Counting("page");

        Assert.Equal(("video:one", "video:one", "page:one"), (files.Get(video, path), files.Get(video, path), files.Get(page, path)));
        Assert.Equal(2, decodings);

        // Four characters replace three, so the length differs even if both writes get the same
        // timestamp.
        File.WriteAllText(path, "two!");
        Assert.Equal("video:two!", files.Get(video, path));
        Assert.Equal(3, decodings);
    }

    [Fact]
    public void AnArrivedFile_IsDecodedAheadByEveryRegisteredWay_AndShowingItTakesThatResult()
    {
        var path = Path.Combine(folder, "content.gif");
        File.WriteAllText(path, "frames");
        var files = DecodedFiles.For(engine);
        var video = Counting("video");
        files.DecodeOnArrival(video);

        files.Arrived(path);

        Assert.Equal("video:frames", files.Get(video, path));
        Assert.Equal(1, decodings);
        Assert.Equal("video: missing", files.Get(video, Path.Combine(folder, "gone.gif")));
    }
}
