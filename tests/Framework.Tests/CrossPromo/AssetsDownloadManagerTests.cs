using Ambrel.CrossPromo;
using Platform.Diagnostics;

namespace Framework.Tests.CrossPromo;

public sealed class AssetsDownloadManagerTests : IDisposable
{
    private readonly FrameworkFixture framework = new();
    private readonly ManualAssets assets;
    private readonly AssetsDownloadManager manager = new();

    public AssetsDownloadManagerTests()
    {
        assets = ManualAssets.Create(out var service);
        manager.AssetsServiceLookup = () => service;
    }

    public void Dispose() => framework.Dispose();

    private static string Url(int n) => $"http://creatives.test/{n}.gif";

    [Fact]
    public void TwoAdsWithTheSameVideo_CauseOneDownload_AndBothGetItsPath_AsDoesALaterAd()
    {
        AdData first = new(), second = new(), later = new();
        manager.QueueAssetDownload(Url(1), isContent: true, first, 2);
        manager.QueueAssetDownload(Url(1), isContent: true, second, 2);

        assets.Pending(Url(1)).Succeed();
        manager.QueueAssetDownload(Url(1), isContent: true, later, 2);

        Assert.Equal([Url(1)], assets.StartedUrls);
        Assert.All(new[] { first, second, later }, ad => Assert.Equal(ManualAssets.LocalPathOf(Url(1)), ad.localContentAssetUrl));
        Assert.Equal(0, manager.ActiveDownloads);
        Assert.Equal(1, manager.SucceededDownloads);
    }

    [Fact]
    public void AtMostTheConfiguredNumberRunAtOnce_AndEachCompletionStartsTheNextInQueueOrder()
    {
        for (var n = 1; n <= 5; n++)
            manager.QueueAssetDownload(Url(n), isContent: true, new AdData(), 2);

        Assert.Equal([Url(1), Url(2), Url(3)], assets.StartedUrls);
        assets.Pending(Url(2)).Succeed();
        Assert.Equal(Url(4), assets.StartedUrls[^1]);
        assets.Pending(Url(1)).Fail();
        Assert.Equal([Url(1), Url(2), Url(3), Url(4), Url(5)], assets.StartedUrls);
        Assert.Equal(3, manager.ActiveDownloads);
    }

    [Fact]
    public void EachRepeatedRequestForAWaitingUrl_HalvesItsPriority_MovingItAheadOfTheOthers()
    {
        manager.MaximumActiveDownloads = 0;
        manager.QueueAssetDownload(Url(1), isContent: true, new AdData(), 2);
        manager.QueueAssetDownload(Url(2), isContent: true, new AdData(), 2);
        manager.QueueAssetDownload(Url(2), isContent: true, new AdData(), 2);
        manager.QueueAssetDownload(Url(3), isContent: true, new AdData(), 2);
        manager.QueueAssetDownload(Url(3), isContent: true, new AdData(), 2);
        manager.QueueAssetDownload(Url(3), isContent: true, new AdData(), 2);

        Assert.True(manager.IsQueued(Url(3)));
        manager.MaximumActiveDownloads = 1;
        manager.ProcessNextQueueElement();
        Assert.Equal([Url(3)], assets.StartedUrls);
        assets.Pending(Url(3)).Succeed();
        assets.Pending(Url(2)).Succeed();

        Assert.Equal([Url(3), Url(2), Url(1)], assets.StartedUrls);
        Assert.False(manager.IsQueued(Url(1)), "a running download is not waiting");
    }

    [Fact]
    public void AFailedDownload_IsNeverTriedAgainInTheRun_AndItsAdsStayWithoutAPath()
    {
        var first = new AdData();
        manager.QueueAssetDownload(Url(1), isContent: false, first, 2);
        assets.Pending(Url(1)).Fail();

        var second = new AdData();
        manager.QueueAssetDownload(Url(1), isContent: false, second, 2);

        Assert.Single(assets.Started);
        Assert.False(manager.IsQueued(Url(1)));
        Assert.Equal("", first.localHostAssetUrl);
        Assert.Equal("", second.localHostAssetUrl);
        Assert.Equal(0, manager.ActiveDownloads);
        Assert.Contains($"[CP] Could not download asset {Url(1)}", framework.Messages(LogLevel.Error));
    }

    [Fact]
    public void ACachedCreative_CompletesInsideTheRequest_SoTheAdIsReadyWhenItReturns()
    {
        assets.MarkCached(Url(1));
        var ad = new AdData { remoteContentAssetUrl = Url(1) };

        manager.QueueAssetDownload(Url(1), isContent: true, ad, 2);

        Assert.True(ad.ContentAssetReady);
        Assert.Equal(0, manager.ActiveDownloads);
    }

    [Fact]
    public void StoppedRequests_StartNothingLater_WhileRunningOnesFinish()
    {
        manager.MaximumActiveDownloads = 1;
        var running = new AdData();
        manager.QueueAssetDownload(Url(1), isContent: true, running, 2);
        manager.QueueAssetDownload(Url(2), isContent: true, new AdData(), 2);

        manager.StopAllDownloads();
        manager.QueueAssetDownload(Url(2), isContent: true, new AdData(), 2);
        assets.Pending(Url(1)).Succeed();

        Assert.Equal([Url(1)], assets.StartedUrls);
        Assert.NotEqual("", running.localContentAssetUrl);
        Assert.Equal(0, manager.PendingCount);
    }

    [Fact]
    public void ASuccessForAnUnknownUrl_IsWarnedAbout_AndStillFreesItsSlot()
    {
        manager.MaximumActiveDownloads = 1;
        manager.QueueAssetDownload(Url(1), isContent: true, new AdData(), 2);
        manager.QueueAssetDownload(Url(2), isContent: true, new AdData(), 2);

        manager.OnContentAssetDownloadSucceeded(new ManualAssets.Download(Url(9), ManualAssets.LocalPathOf(Url(9)), null, null).AsRequest());

        Assert.Contains($"[CP] Could not find matching request for url {Url(9)}", framework.Messages(LogLevel.Warning));
        Assert.Equal([Url(1), Url(2)], assets.StartedUrls);
    }
}
