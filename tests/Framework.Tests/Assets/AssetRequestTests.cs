using Ambrel.Assets;
using Ambrel.Files;
using Platform.Diagnostics;

namespace Framework.Tests.Assets;

public sealed class AssetRequestTests : IDisposable
{
    private readonly FrameworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(FileDownloaderStatusCode.Success, 0)]
    [InlineData(FileDownloaderStatusCode.UnknownError, 1)]
    [InlineData(FileDownloaderStatusCode.Timeout, 1)]
    [InlineData(FileDownloaderStatusCode.FileSaveFailed, 100)]
    [InlineData(FileDownloaderStatusCode.NoSpaceOnDisk, 101)]
    [InlineData(FileDownloaderStatusCode.FileAlreadyExist, 100)]
    [InlineData(FileDownloaderStatusCode.BadWebRequest, 400)]
    [InlineData(FileDownloaderStatusCode.WebRequestCanceled, 401)]
    [InlineData(FileDownloaderStatusCode.ServerError, 500)]
    [InlineData((FileDownloaderStatusCode)7, 1)]
    public void DownloadOutcomes_MapToRequestStatuses(FileDownloaderStatusCode code, int expected)
    {
        Assert.Equal(expected, AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode((int)code));
        Assert.NotNull(AssetsRequestStatusCode.GetMessage(expected));
    }

    [Fact]
    public void OnlyStatusCodesHaveMessages()
    {
        Assert.Equal("Already downloading the assets resource by another request.", AssetsRequestStatusCode.GetMessage(402));
        Assert.Null(AssetsRequestStatusCode.GetMessage(2));
    }

    [Fact]
    public void FinishingWithoutAnError_SetsTheUnknownError_RaisesProgressThenFinished_AndEndsIdle()
    {
        var request = new TextureRequest();
        var events = new List<string>();
        request.ProgressUpdated += r => events.Add("progress " + r.Progress);
        request.Finished += r => events.Add("finished " + r.StatusCode);

        request.Finish(false);

        Assert.Equal(["progress 1", "finished 1"], events);
        Assert.Equal(("Unknown texture request error.", false, true, AssetRequestState.Idle), (request.Error, request.IsSuccessful, request.IsDone, request.State));
        Assert.Contains("Asset request finished with an unknown error.", fixture.Messages(LogLevel.Error));
    }

    [Fact]
    public void ACallbackThatThrows_IsLogged_AndTheOtherCallbacksStillRun()
    {
        var request = new BundleRequest();
        var reached = false;
        request.Finished += _ => throw new InvalidOperationException("caller bug");
        request.Finished += _ => reached = true;

        request.Finish(true);

        Assert.True(reached);
        Assert.Contains(fixture.Messages(LogLevel.Error), m => m.Contains("caller bug", StringComparison.Ordinal));
    }

    [Fact]
    public void CancellingARequestThatIsNotDownloading_OnlyWarns()
    {
        var request = new TextureRequest { Error = "" };
        var finished = false;
        request.Finished += _ => finished = true;

        request.CancelDownload();

        Assert.False(finished || request.IsDone);
        Assert.Contains("Cannot cancel request which is currently not downloading file.", fixture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void LoadingARequestOfAnotherKind_IsTheArgumentError()
    {
        var request = new AssetRequest();

        var error = Assert.Throws<ArgumentException>(() => AssetsResourcesLoader.LoadResourceFromFile(request, "x", TargetDirectory.PersistentDataPath));

        Assert.StartsWith("Unsupported AssetRequest type: AssetRequest.", error.Message);
        Assert.Equal(AssetRequestState.Idle, request.State);
    }
}
