using Device.Ads.IronSource;
using Services.Ads;
using Services.Impressions;
using static Services.Tests.Ads.MediationProviders;

namespace Services.Tests.Ads;

public sealed class IronSourceProviderTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UserSegment_DescribesTheDeviceAndTheAdHistory_WithTheRemotePropertyFirstWhenSet(bool remoteProperty)
    {
        var server = publisher.Fresh();
        publisher.ConversionData = """{ "af_status": "Non-organic", "media_source": "my-ad_net work", "campaign": "spring" }""";
        if (remoteProperty)
            publisher.Parameters = """{ "ironsource_segment_custom_property_name": "tier", "ironsource_segment_custom_property_value": "gold" }""";
        var profile = """{ "systemMemoryMegabytes": 3072, "installedPackages": ["com.facebook.katana"] }""";
        using var world = new ServicesWorld(server, AdSettings.Packed(profile, ("wait_for_deeplink", null)));

        world.RunUntil(() => Pebblo.Instance?.AdsProvider is IronSourceProvider);

        var expected = new List<KeyValuePair<string, string>>
        {
            new("CancelPercent", "0"),
            new("RAMMemory", "3072"),
            new("PebbloVersion", "1dot25dot4"),
            new("AdSource", "myadnetwork"),
            new("FbInstalled", "TRUE"),
        };
        if (remoteProperty)
            expected.Insert(0, new("tier", "gold"));
        Assert.Equal(expected, IronSourcePlugin.For(world.Engine).Segment!.CustomProperties);
    }

    [Theory]
    [InlineData(10, 3, "30")]
    [InlineData(0, 0, "0")]
    [InlineData(0, 4, "0")]
    [InlineData(10, 12, "100")]
    [InlineData(3, 1, "33.333332")]
    public void CancelPercent_IsTheShareOfStartedVideosClosedWithoutReward(int showed, int canceled, string percent)
    {
        using var world = World(publisher);
        world.Preferences.SetInt(AdsProviderComponent.ShowedVideoKey, showed);
        world.Preferences.SetInt(AdsProviderComponent.CanceledVideoKey, canceled);

        var segment = IronSourceProvider.BuildSegment(world.Preferences, 4096, facebookInstalled: false);

        Assert.Equal(percent, segment.CustomProperties.Single(p => p.Key == "CancelPercent").Value);
        Assert.DoesNotContain(segment.CustomProperties, p => p.Key == "AdSource");
    }

    [Fact]
    public void CappedPlacement_IsNeverReady_AndItsShowRequestsOnlyLoad()
    {
        using var world = World(publisher);
        world.UseQuickNetwork(AdSettings.QuickNetwork() with { CappedPlacements = ["capped"] });
        var (provider, recorder) = Start(world, IronSource);
        world.RunUntil(() => provider.IsInterstitialReady("free") && provider.IsVideoAvailable("free"));
        var loads = world.Device.Calls.To(IronSourcePlugin.CallLogName, nameof(IronSourcePlugin.LoadInterstitial)).Count;

        Assert.False(provider.IsInterstitialReady("capped"));
        Assert.False(provider.IsVideoAvailable("capped"));
        provider.ShowAdWithLocation("capped");
        provider.ShowVideo("capped");
        world.RunFrames(60);

        Assert.Equal(0, InterstitialShows(world, IronSource));
        Assert.Equal(loads + 1, world.Device.Calls.To(IronSourcePlugin.CallLogName, nameof(IronSourcePlugin.LoadInterstitial)).Count);
        Assert.Empty(recorder.Names(ProviderRecorder.InterstitialOutcomes));
        Assert.Equal([("VideoFailEvent", "capped")], recorder.Events.Where(e => ProviderRecorder.VideoOutcomes.Contains(e.Name)).Select(e => (e.Name, e.Argument)));
    }

    [Theory]
    [InlineData("FALSE", true)]
    [InlineData("TRUE", false)]
    public void PaidImpression_ReachesTheEndpointUnlessSwitchedOff_AndAnalyticsEitherWay(string disabled, bool sent)
    {
        using var world = World(publisher, AdSettings.Packed((IronSourceProvider.DisableImpressionDataParameter, disabled)));
        world.UseQuickNetwork();
        var (provider, _) = Start(world, IronSource);
        world.RunUntil(() => provider.IsInterstitialReady("level_end"));

        provider.ShowAdWithLocation("level_end");
        world.RunUntil(() => world.Analytics.Records.Any(r => (string?)r["name"] == "ad_impression"));
        world.RunUntil(() => !sent || world.Server.State.Received.Impressions.Count == 1);
        world.RunFrames(60);

        var impression = world.Analytics.Records.Single(r => (string?)r["name"] == "ad_impression")["params"]!.AsObject();
        Assert.Equal(
            """{"ad_platform":"ironSource","ad_source":"AppLovin","ad_format":"interstitial","ad_unit_name":"AppLovin interstitial","currency":"USD","value":0.01}""",
            impression.ToJsonString());
        var received = world.Server.State.Received.Impressions;
        Assert.Equal(sent ? 1 : 0, received.Count);
        if (sent)
        {
            Assert.Equal(AdImpressionTracker.IronSourceServerApi + AdImpressionTracker.ServerVersion, received[0].Path);
            Assert.Equal(("IronSource", "interstitial"), ((string?)received[0].Record["ad_mediation"], (string?)received[0].Record["adUnit"]));
        }
        Assert.Empty(((IronSourceProvider)provider).ImpressionTracker!.Queue);
    }
}
