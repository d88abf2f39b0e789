using Ambrel.Assets;
using Ambrel.Utility;
using Platform.Diagnostics;
using Platform.Rendering;

namespace Framework.Tests.Assets;

public sealed class AssetsServiceTests : IClassFixture<AssetServer>, IDisposable
{
    private static readonly byte[] GreenPng = TestFiles.Png(3, 2, 0, 200, 0);

    private readonly AssetServer server;
    private readonly AssetsFixture assets;
    private readonly AssetsService service;

    public AssetsServiceTests(AssetServer server)
    {
        this.server = server;
        server.Reset();
        assets = new AssetsFixture($$"""
            {
              "timeout": 5000,
              "serverConfig": { "url": "{{server.BaseUrl}}/" },
              "resources": [
                { "identifier": "logo", "defaultVariant": { "serverRelativePath": "/img/logo.png", "requiredVersion": 2 } },
                { "identifier": "packed", "defaultVariant": { "serverRelativePath": "packed.png", "streamingAssetsPath": "Images/packed.png",
                                                             "requiredVersion": 1, "versionInStreamingAssets": 2 } },
                { "identifier": "intro",
                  "variants": [ { "identifier": "hd", "serverRelativePath": "intro-hd.zip" },
                                { "identifier": "sd", "serverRelativePath": "intro-sd.zip", "resourceName": "intro-sd" } ] }
              ]
            }
            """);
        service = assets.Start();
    }

    public void Dispose()
    {
        server.ReleaseHangs();
        assets.Dispose();
    }

    private T Await<T>(T request) where T : IAssetRequest
    {
        assets.RunUntil(() => request.IsDone);
        return request;
    }

    [Fact]
    public void TemporaryTexture_IsDownloadedOnce_ThenLoadedFromTheCache()
    {
        server.Serve("creative/square.png", GreenPng, "image/png");
        var url = server.Url("creative/square.png");

        var first = Await(service.LoadTemporaryTexture(url, 1));
        var second = Await(service.LoadTemporaryTexture(url, 1));

        foreach (var request in new[] { first, second })
        {
            Assert.Equal((true, 0), (request.IsSuccessful, request.StatusCode));
            Assert.Equal((3, 2, new Color32(0, 200, 0, 255)), (request.LoadedTexture!.Width, request.LoadedTexture.Height, request.LoadedTexture.Pixels[2, 1]));
        }
        Assert.Equal(1, server.RequestsFor("creative/square.png"));
        Assert.True(assets.Framework.Logged($"Will load resource '{url}' from local cache under path '{AssetsUtility.GetTemporaryBasePathForUrl(url)}.png'."));
    }

    [Theory]
    [InlineData("not an image")]
    [InlineData("header claims too much")]
    [InlineData("jpeg")]
    public void AFileThatIsNotAnAcceptableImage_FailsTheTextureWithStatus200(string kind)
    {
        var body = kind switch
        {
            "not an image" => "<html>hello</html>"u8.ToArray(),
            "header claims too much" => TestFiles.PngHeaderOnly(100000, 100000),
            _ => TestFiles.RedJpeg,
        };
        server.Serve("file", body, "image/png");

        var request = Await(service.LoadTemporaryTexture(server.Url("file"), 1));

        if (kind == "jpeg")
        {
            Assert.Equal((true, 2, 2), (request.IsSuccessful, request.LoadedTexture!.Width, request.LoadedTexture.Height));
            return;
        }
        Assert.Equal((false, AssetsRequestStatusCode.ResourceLoadFailed, AssetsResourcesLoader.TextureLoadError), (request.IsSuccessful, request.StatusCode, request.Error));
        Assert.Null(request.LoadedTexture);
    }

    [Fact]
    public void ConfiguredTexture_IsDownloadedToItsVariantPath_AndIsThenUpToDate()
    {
        server.Serve("img/logo.png", GreenPng, "image/png");
        var progress = new List<float>();

        var request = Await(service.LoadTexture("logo", ended: null, progressUpdated: r => progress.Add(r.Progress)));

        Assert.True(request.IsSuccessful);
        Assert.Equal(1f, progress[^1]);
        Assert.True(service.IsResourceUpToDate("logo"));
        Assert.Equal(AssetsFixture.Absolute("AssetBundles/logo"), service.GetCachedResourcePath("logo"));
        Assert.Equal((2u, "image/png", ""), Meta("AssetBundles/logo"));
        Assert.False(service.IsDownloadingResource("logo"));

        Assert.True(Await(service.LoadTexture("logo")).IsSuccessful);
        Assert.Equal(1, server.RequestsFor("img/logo.png"));
        Assert.True(assets.Framework.Logged("Loading resource \"logo\" from local cache..."));
    }

    [Fact]
    public void ASecondLoadOfAVariantBeingDownloaded_FailsAtOnceWith402_AndCancellingTheFirstEndsItWith499()
    {
        server.Hang("img/logo.png");
        var first = service.LoadTexture("logo");
        var firstEnds = new List<int>();
        first.Finished += r => firstEnds.Add(r.StatusCode);

        var secondEnded = false;
        var second = service.LoadTexture("logo", _ => secondEnded = true);

        Assert.True(secondEnded);
        Assert.Equal((AssetsRequestStatusCode.AlreadyDownloading, AssetsService.AlreadyDownloadingError), (second.StatusCode, second.Error));
        Assert.Same(first, service.GetCurrentDownloadRequest("logo"));
        Assert.Equal(AssetRequestState.Downloading, first.State);

        service.CancelDownload("logo");

        Assert.Equal([AssetsRequestStatusCode.ClientClosedRequest], firstEnds);
        Assert.Equal("Client closed the request.", first.Error);
        // The downloader then reports the cancellation, which ends the request once more and frees the variant.
        assets.RunUntil(() => firstEnds.Count == 2);
        Assert.Equal(AssetsRequestStatusCode.WebRequestCanceled, firstEnds[1]);
        Assert.False(service.IsDownloadingResource("logo"));
        Assert.False(AssetsFixture.Exists("AssetBundles/logo"));
    }

    [Fact]
    public void CancellingAVariantThatIsLoading_LeavesItAlone_AndOneWithoutADownloadIsWarnedAbout()
    {
        server.Serve("img/logo.png", GreenPng, "image/png");
        var states = new List<AssetRequestState>();
        var request = service.LoadTexture("logo", ended: null, progressUpdated: r =>
        {
            if (r.State != AssetRequestState.Loading)
                return;
            states.Add(r.State);
            service.CancelDownload("logo");
        });

        Await(request);

        Assert.Equal([AssetRequestState.Loading], states);
        Assert.True(request.IsSuccessful);
        Assert.DoesNotContain(assets.Framework.Messages(LogLevel.Warning), m => m.StartsWith("There is no asset download request", StringComparison.Ordinal));

        service.CancelDownload("logo");
        service.CancelDownload("intro", "hd");

        Assert.Equal(["There is no asset download request being active for the resource: logo.",
                "There is no asset download request being active for the resource: intro with variant hd."],
            assets.Framework.Messages(LogLevel.Warning).Where(m => m.StartsWith("There is no", StringComparison.Ordinal)));
    }

    [Fact]
    public void PackedCopy_IsPreferred_WithAWarningWhenItIsNewerThanRequired()
    {
        Directory.CreateDirectory(AssetsFixture.PackedPath("Images"));
        File.WriteAllBytes(AssetsFixture.PackedPath("Images/packed.png"), GreenPng);

        var request = service.LoadTexture("packed");

        Assert.True(request.IsDone && request.IsSuccessful);
        Assert.True(service.IsResourceUpToDate("packed"));
        Assert.True(assets.Framework.Logged("Resource \"packed\" version in streaming assets is higher than required."));
        Assert.True(assets.Framework.Logged("Loading resource \"packed\" from streaming assets..."));
        Assert.Equal(0, server.RequestsFor("packed.png"));
    }

    [Fact]
    public void ALegacyCopy_IsMovedToTheVariantPath_InsteadOfDownloadedAgain()
    {
        var legacy = "AssetBundles/img/logo.png";
        Directory.CreateDirectory(Path.GetDirectoryName(AssetsFixture.Absolute(legacy))!);
        File.WriteAllBytes(AssetsFixture.Absolute(legacy), GreenPng);
        File.WriteAllText(AssetsFixture.Absolute(legacy + ".meta"), new AssetMetadata(2, "", "").ToJson());

        var request = service.LoadTexture("logo");

        Assert.True(request.IsDone && request.IsSuccessful);
        Assert.True(assets.Framework.Logged("Moving resource \"logo\" to the new path..."));
        Assert.Equal((2u, "", ""), Meta("AssetBundles/logo"));
        Assert.False(AssetsFixture.Exists(legacy));
        Assert.Equal(0, server.RequestsFor("img/logo.png"));
    }

    [Fact]
    public void Bundle_IsDownloadedAndLoaded_AndABundleAlreadyInMemoryIsHandedOutAtOnce()
    {
        server.Serve("intro-sd.zip", TestFiles.Bundle("intro-sd", ("title.txt", "Welcome")));
        service.AddDefaultVariant("sd");

        var loaded = Await(service.LoadBundle("intro"));

        Assert.Equal((true, "intro-sd", "Welcome"), (loaded.IsSuccessful, loaded.Bundle!.Name, loaded.Bundle.LoadText("title.txt")));
        Assert.Equal("AssetBundles/intro/sd", Cache.GetFilesInDirectory("AssetBundles").Single());

        service.DeleteCachedBundle("intro", "sd");
        var fromMemory = service.LoadBundle("intro", "sd");

        Assert.True(fromMemory.IsDone && fromMemory.IsSuccessful);
        Assert.Same(loaded.Bundle, fromMemory.Bundle);
        Assert.Equal(1, server.RequestsFor("intro-sd.zip"));
        Assert.True(assets.Framework.Logged("Loading asset bundle \"intro-sd\" from memory..."));
    }

    [Fact]
    public void ABundleThatCannotBeLoaded_FailsWithStatus200()
    {
        server.Serve("intro-hd.zip", "not a zip archive"u8.ToArray());
        server.Serve("twin.zip", TestFiles.Bundle("twin"));

        var damaged = Await(service.LoadBundle("intro", "hd"));
        var first = Await(service.LoadTemporaryBundle(server.Url("twin.zip"), 1));
        var twin = Await(service.LoadTemporaryBundle(server.Url("twin.zip"), 1));

        Assert.Equal((false, AssetsRequestStatusCode.ResourceLoadFailed, AssetsResourcesLoader.BundleLoadError), (damaged.IsSuccessful, damaged.StatusCode, damaged.Error));
        Assert.True(first.IsSuccessful);
        Assert.Equal((false, AssetsRequestStatusCode.ResourceLoadFailed), (twin.IsSuccessful, twin.StatusCode));
    }

    [Fact]
    public void DownloadResource_FetchesOnce_AnswersAnUpToDateVariantAtOnce_AndRefusesASecondDownloadMeanwhile()
    {
        server.Hang("intro-hd.zip");
        server.Serve("intro-sd.zip", TestFiles.Bundle("intro-sd"));
        var outcomes = new List<string>();

        service.DownloadResource("intro", "hd", null, _ => outcomes.Add("hd succeeded"), _ => outcomes.Add("hd failed"));
        service.DownloadResource("intro", "hd", null, _ => outcomes.Add("hd succeeded"), r => outcomes.Add("again failed " + r.IsDone));
        service.DownloadBundle("intro", "sd", null, _ => outcomes.Add("sd succeeded"), _ => outcomes.Add("sd failed"));
        assets.RunUntil(() => outcomes.Contains("sd succeeded"));
        service.DownloadBundle("intro", "sd", null, r => outcomes.Add("sd at once " + r.IsSuccessful), null);

        Assert.Equal(["again failed True", "sd succeeded", "sd at once True"], outcomes);
        Assert.True(service.IsDownloadingResource("intro", "hd"));
        Assert.Equal(1, server.RequestsFor("intro-sd.zip"));

        service.Deinitialize();

        assets.RunUntil(() => outcomes.Contains("hd failed"));
        Assert.False(service.IsInitialized);
    }

    [Fact]
    public void UnknownIdentifiers_AreArgumentErrors_AndNoCallbackRuns()
    {
        var called = false;

        var resource = Assert.Throws<ArgumentException>(() => service.LoadTexture("nothing", _ => called = true));
        var variant = Assert.Throws<ArgumentException>(() => service.DownloadResource("intro", "4k", null, _ => called = true, _ => called = true));
        var unchosen = Assert.Throws<ArgumentException>(() => service.IsResourceUpToDate("intro"));

        Assert.False(called);
        Assert.Equal("Could not find resource named \"nothing\" in Assets config.", resource.Message);
        Assert.Equal("Variant with identifier \"4k\" does not exist in \"intro\" resource.", variant.Message);
        Assert.StartsWith("Resource with identifier \"intro\" contains at least one variant.", unchosen.Message);
    }

    private static (uint, string, string) Meta(string path)
    {
        var meta = Cache.LoadFileMeta(path + ".meta")!;
        return (meta.fileVersion, meta.mimeType, meta.fileExtension);
    }
}
