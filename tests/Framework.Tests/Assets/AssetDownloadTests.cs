using Ambrel.Assets;
using Platform.Diagnostics;

namespace Framework.Tests.Assets;

public sealed class AssetDownloadTests : IClassFixture<AssetServer>, IDisposable
{
    private readonly AssetServer server;
    private readonly AssetsFixture assets;
    private readonly AssetsService service;

    public AssetDownloadTests(AssetServer server)
    {
        this.server = server;
        server.Reset();
        assets = new AssetsFixture("""{ "timeout": 10000 }""");
        service = assets.Start();
    }

    public void Dispose()
    {
        server.ReleaseHangs();
        assets.Dispose();
    }

    /// <summary>Downloads a temporary resource and runs frames until it reports.</summary>
    private (IAssetFileDownloadRequest? Request, bool Succeeded, List<float> Progress) Download(string url, uint version)
    {
        var progress = new List<float>();
        IAssetFileDownloadRequest? result = null;
        bool? succeeded = null;
        service.DownloadTemporaryResource(url, version, progress.Add, r => (result, succeeded) = (r, true), r => (result, succeeded) = (r, false));
        assets.RunUntil(() => succeeded is not null);
        return (result, succeeded!.Value, progress);
    }

    [Theory]
    [InlineData("image/jpeg", ".jpg")]
    [InlineData("image/jpg", ".jpg")]
    [InlineData("video/mp4", ".mp4")]
    [InlineData("text/html; charset=utf-8", ".html")]
    [InlineData("application/octet-stream", "")]
    [InlineData(null, "")]
    public void Download_NamesTheFileAfterItsContentType_AndRecordsTheTypeInTheMetaFile(string? contentType, string extension)
    {
        server.Serve("media/clip.mp4", "content"u8.ToArray(), contentType);
        var url = server.Url("media/clip.mp4");
        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(url);

        var (request, succeeded, progress) = Download(url, 1);

        Assert.True(succeeded);
        Assert.Equal((true, true, 0), (request!.IsDone, request.IsSuccessful, request.StatusCode));
        Assert.Equal(AssetsFixture.Absolute(basePath + extension), request.DestinationPath);
        Assert.Equal("content", File.ReadAllText(request.DestinationPath));
        var meta = Cache.LoadFileMeta(basePath + ".meta")!;
        Assert.Equal((1u, contentType ?? "", extension), (meta.fileVersion, meta.mimeType, meta.fileExtension));
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(request.DestinationPath, service.GetCachedTemporaryResourcePath(url));
    }

    [Theory]
    [InlineData(404, 400)]
    [InlineData(403, 400)]
    [InlineData(500, 500)]
    [InlineData(503, 500)]
    public void ErrorAnswers_FailWithTheMappedStatus_AndLeaveNoEntry(int answer, int status)
    {
        var url = server.Url("media/clip.mp4");
        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(url);
        AssetsFixture.WriteEntry(basePath + ".mp4", "stale", 1, "video/mp4", ".mp4", metaPath: basePath + ".meta");
        server.Fail("media/clip.mp4", answer);

        var (request, succeeded, _) = Download(url, 2);

        Assert.False(succeeded);
        Assert.Equal((true, false, status), (request!.IsDone, request.IsSuccessful, request.StatusCode));
        Assert.Contains(answer.ToString(), request.Error);
        Assert.False(Directory.Exists(AssetsFixture.Absolute("Temp")));
        Assert.Null(service.GetCachedTemporaryResourcePath(url));
    }

    [Fact]
    public void AServerThatStopsAnswering_FailsTheDownloadAfterTheTimeout_WithTheUnknownStatus()
    {
        server.Hang("slow.png");
        service.Config.timeout = 300;
        assets.WaitBrieflyForHangs();

        var (request, succeeded, _) = Download(server.Url("slow.png"), 1);

        Assert.False(succeeded);
        Assert.Equal((AssetsRequestStatusCode.UnknownError, "Request timed out."), (request!.StatusCode, request.Error));
    }

    [Fact]
    public void ACachedHigherVersion_IsAnsweredAtOnce_WithAWarning_AndAHigherRequiredVersionDownloadsAgain()
    {
        server.Serve("media/clip.mp4", "version 3"u8.ToArray(), "video/mp4");
        var url = server.Url("media/clip.mp4");
        var basePath = AssetsUtility.GetTemporaryBasePathForUrl(url);
        AssetsFixture.WriteEntry(basePath + ".mp4", "version 2", 2, "video/mp4", ".mp4", metaPath: basePath + ".meta");

        IAssetFileDownloadRequest? atOnce = null;
        var progress = new List<float>();
        service.DownloadTemporaryResource(url, 1, progress.Add, r => atOnce = r, _ => { });

        Assert.Equal((true, true, AssetsFixture.Absolute(basePath + ".mp4")), (atOnce!.IsSuccessful, atOnce.IsDone, atOnce.DestinationPath));
        Assert.Equal([1f], progress);
        Assert.True(assets.Framework.Logged($"Cached resource for URL '{url}' version is higher than required."));
        Assert.Equal(0, server.RequestsFor("media/clip.mp4"));

        var (request, succeeded, _) = Download(url, 3);

        Assert.True(succeeded);
        Assert.Equal(1, server.RequestsFor("media/clip.mp4"));
        Assert.Equal("version 3", File.ReadAllText(request!.DestinationPath));
        Assert.Equal(3u, Cache.LoadFileMeta(basePath + ".meta")!.fileVersion);
        Assert.True(service.IsTemporaryResourceUpToDate(url, 3));
    }

    [Fact]
    public void AnEmptyUrl_FailsAtOnceWithNothing()
    {
        var calls = new List<string>();

        service.DownloadTemporaryResource("", 1, p => calls.Add("progress " + p), _ => calls.Add("succeeded"), r => calls.Add("failed " + (r is null)));

        Assert.Equal(["progress 1", "failed True"], calls);
        Assert.Contains("Invalid url ``.", assets.Framework.Messages(LogLevel.Error));
    }

    [Fact]
    public void ADownloadRequest_StartsOnce()
    {
        server.Serve("a.bin", [1, 2, 3]);
        var request = new AssetFileDownloadRequest(server.Url("a.bin"), "Temp/a_1", 1, 1000);
        var done = false;

        request.StartDownload(null, _ => done = true, _ => done = true);
        request.StartDownload();
        assets.RunUntil(() => done);
        request.StartDownload();

        Assert.Equal(1, server.RequestsFor("a.bin"));
        Assert.Equal(["The download process has already been started", "The download process has already been finalized."],
            assets.Framework.Messages(LogLevel.Error));
    }

    [Fact]
    public void DeleteTemporaryResource_RemovesTheFileItsMetaFileAndTheEmptiedFolder()
    {
        server.Serve("page.html", "<p>hi</p>"u8.ToArray(), "text/html");
        var url = server.Url("page.html");
        Download(url, 1);

        service.DeleteTemporaryResource(url);

        Assert.False(Directory.Exists(AssetsFixture.Absolute("Temp")));
        Assert.False(service.IsTemporaryResourceUpToDate(url, 1));
    }
}
