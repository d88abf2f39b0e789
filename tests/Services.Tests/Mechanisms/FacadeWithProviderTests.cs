using Device.Ads;
using Services.Mechanisms;
using Services.Tests.Ads;
using static Services.Tests.Ads.MediationProviders;

namespace Services.Tests.Mechanisms;

/// <summary>The facade, its mechanisms and a real mediation provider over the simulated network, as the game meets them.</summary>
public sealed class FacadeWithProviderTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private const double Frame = 1 / 60.0;

    [Theory]
    [InlineData(AdViewerOutcome.Reward, 2.5, "VideoSuccess")]
    [InlineData(AdViewerOutcome.Skip, 1.0, "VideoCancel")]
    public void ANetworkVideosEnd_ReachesTheGameOneFramePlusOneSecondAfterItClosed_AndTheBannerComesBack(AdViewerOutcome viewer, double endsAt, string expected)
    {
        using var world = World(publisher);
        world.UseQuickNetwork(viewer: AdSettings.Viewer(viewer, endsAt));
        var (provider, _) = Start(world, MoPub);
        AdsWorld.Choose(Pebblo.Instance!, provider);
        world.RunUntil(() => provider.IsVideoAvailable("bonus"));
        Pebblo.ShowBanner();
        Assert.True(BannerMechanism.Instance!.BannerOnScreen);
        double? closedAt = null;
        OnVideoEnded(world, MoPub, () => closedAt = world.Now);
        var events = new List<(string Name, double At)>();
        Pebblo.VideoDisplayEvent += () => events.Add(("VideoDisplay", world.Now));
        Pebblo.VideoSuccessEvent += () => events.Add(("VideoSuccess", world.Now));
        Pebblo.VideoCancelEvent += () => events.Add(("VideoCancel", world.Now));
        Pebblo.VideoFailEvent += () => events.Add(("VideoFail", world.Now));

        Pebblo.ShowRewarded("bonus");
        Assert.False(BannerMechanism.Instance!.BannerOnScreen);
        world.RunUntil(() => events.Count == 2);
        world.RunFrames(120);

        Assert.Equal(["VideoDisplay", expected], events.Select(e => e.Name));
        Assert.InRange(events[1].At - closedAt!.Value, 1.0 + Frame - 1e-6, 1.0 + 2 * Frame + 1e-6);
        Assert.True(BannerMechanism.Instance.BannerOnScreen);
        Assert.Equal(1, AdOutcomes.For(world.Engine).RewardedShown);
    }

    [Fact]
    public void TheAppsPauseAndResume_ReachTheIronSourcePlugIn()
    {
        using var world = World(publisher);
        Start(world, IronSource);

        world.Engine.IsPaused = true;
        world.Engine.IsPaused = false;

        Assert.Equal([true, false], world.Device.Calls.To(Device.Ads.IronSource.IronSourcePlugin.CallLogName, "OnApplicationPause").Select(c => c.Arguments[0]));
    }
}
