using Device.Android;
using Device.Android.StandIns;
using Services.Tests.Mechanisms;

namespace Services.Tests;

public sealed class PebbloAdsTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private static readonly string[] Blockable = ["show interstitial at level_end", "show banner", "cache interstitial"];

    /// <summary>Asks for every kind of ad; answers which of the blockable calls reached the provider, and how many rewarded videos.</summary>
    private static (string[] Reached, int Videos) TryEverything(AdsWorld world)
    {
        world.Provider.Calls.Clear();
        Pebblo.ShowInterstitial("level_end");
        world.Provider.InterstitialClosed();
        Pebblo.ShowBanner();
        Pebblo.StartCachingInterstitial();
        Pebblo.ShowRewarded("bonus");
        return (Blockable.Where(world.Provider.Calls.Contains).ToArray(), world.Provider.Count("show video at bonus"));
    }

    [Fact]
    public void DisableAds_BlocksInterstitialsBannersAndCaching_ButNotRewardedVideos_AndLeavesABannerOnScreen()
    {
        using var world = new AdsWorld().WithProvider();
        world.Provider.InterstitialReady = world.Provider.VideoAvailable = true;
        Pebblo.ShowBanner();

        Pebblo.DisableAds(pernament: false);
        Pebblo.HideBanner();
        Assert.True(world.Banner.BannerOnScreen);
        var (reached, videos) = TryEverything(world);

        Assert.Empty(reached);
        Assert.Equal(1, videos);
        Assert.True(world.Pebblo.NoAds);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void DisableAds_LastsIntoTheNextRun_OnlyWhenPermanent(bool pernament, bool offNextRun)
    {
        var data = Path.Combine(Path.GetTempPath(), "ads-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (new AdsWorld(dataDirectory: data))
                Pebblo.DisableAds(pernament);

            using var next = new AdsWorld(dataDirectory: data).WithProvider();
            next.Provider.InterstitialReady = next.Provider.VideoAvailable = true;

            Assert.Equal(offNextRun, next.Pebblo.NoAds);
            var (reached, videos) = TryEverything(next);
            Assert.Equal(offNextRun ? [] : Blockable, reached);
            Assert.Equal(1, videos);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void BackFromBackground_IsRaisedOnlyOnAResumeAfterAPause()
    {
        using var world = new AdsWorld();

        world.Pebblo.OnApplicationPause(false);
        Assert.Empty(world.Events);
        world.Engine.IsPaused = true;
        world.Engine.IsPaused = false;
        world.Engine.IsPaused = false;

        Assert.Equal(["BackFromBackground"], world.EventsNamed);
    }

    [Fact]
    public void ComingBackFromAPause_FetchesTheRemoteParametersAgain()
    {
        using var world = new ServicesWorld(publisher.Fresh());
        world.RunUntil(() => Services.RemoteConfig.FirebaseRemoteConfig.FirebaseConfigFetched);
        var path = Publisher.Endpoints.RemoteConfigEndpoint.Path;
        Assert.Equal(1, world.Server.Requests.Count(path));

        world.Engine.IsPaused = true;
        world.RunFrames(30);
        world.Engine.IsPaused = false;

        world.RunUntil(() => world.Server.Requests.Count(path) == 2);
    }

    [Theory]
    [InlineData(null, new[] { true, true }, true)]
    [InlineData("false", new[] { true }, false)]
    [InlineData(null, new[] { false }, false)]
    public void ReviewMode_AsksForTheAdvertisingIdentifierOncePerRun_UnlessSwitchedOff(string? showPopup, bool[] calls, bool asked)
    {
        using var world = new AdsWorld();
        if (showPopup is not null)
            world.Remote($$"""{ "PEBBLO_SHOW_IDFA_POPUP": "{{showPopup}}" }""");

        foreach (var reviewMode in calls)
            Pebblo.SetReviewMode(reviewMode);

        Assert.Equal(asked, world.Pebblo.reviewPopupShowed);
    }

    [Fact]
    public void AfterTheFacadesObjectIsDestroyed_TheAdOperationsDoNothing()
    {
        using var world = new AdsWorld().WithProvider();
        world.Provider.InterstitialReady = world.Provider.VideoAvailable = true;
        world.Engine.Destroy(world.Pebblo.SceneObject);
        world.RunFrames(1);

        Assert.Null(Pebblo.Instance);
        var (reached, videos) = TryEverything(world);
        Assert.Empty(reached);
        Assert.Equal(0, videos);
        Assert.False(Pebblo.IsInterstitialReady("level_end"));
        Assert.False(Pebblo.IsRewardedReady("bonus"));
    }

    [Fact]
    public void TheMechanisms_AreTheFacadesChildren_AndAreGivenTheProviderOnce()
    {
        using var world = new AdsWorld().WithProvider();
        var other = new FakeAdsProvider { InterstitialReady = true };

        world.Pebblo.CheckAndInitProviders();
        world.Choose(other);
        Pebblo.ShowInterstitial("menu");

        var children = world.Pebblo.Transform.Children.Select(c => c.SceneObject.Name).ToList();
        Assert.Equal(1, children.Count(n => n == "BannerMechanism"));
        Assert.Contains("InterstitialMechanism", children);
        Assert.Contains("RewardedMechanism", children);
        Assert.Empty(other.Calls);
    }

    [Fact]
    public void ShowWifiSettings_StartsTheSystemsWifiScreen()
    {
        using var world = new AdsWorld();

        Pebblo.ShowWifiSettings();

        var activity = (ActivityStandIn.Instance)AndroidDevice.For(world.Engine).CurrentActivity.Target;
        Assert.Equal(["android.settings.WIFI_SETTINGS"], activity.StartedIntents.Select(i => i.Action));
    }
}
