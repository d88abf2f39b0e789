using System.Text.Json.Nodes;
using Device.Ads;
using Device.Ads.MoPub;
using Services.Ads;
using Services.Impressions;
using static Services.Tests.Ads.MediationProviders;

namespace Services.Tests.Ads;

public sealed class MoPubProviderTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private const double Frame = 1 / 60.0;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FailedLoads_AreRetriedAfter0_2_4_6_8Seconds_AndASuccessStartsTheScheduleAgain(bool rewarded)
    {
        using var world = World(publisher);
        var format = rewarded ? AdFormat.Rewarded : AdFormat.Interstitial;
        var failing = rewarded ? AdSettings.QuickNetwork(rewardedFill: 0) : AdSettings.QuickNetwork(interstitialFill: 0);
        var network = world.UseQuickNetwork(failing);
        var (provider, recorder) = Start(world, MoPub);
        var failed = rewarded ? "VideoCachedFailEvent" : "InterstitialCachedFailEvent";
        var loaded = rewarded ? "VideoCachedSuccessfulEvent" : "InterstitialCachedSuccessfulEvent";

        var requests = world.WatchRequests(format, () => recorder.Count(failed) == 6);
        network.Policy = AdSettings.QuickNetwork();
        world.WatchRequests(format, () => recorder.Count(loaded) == 1);
        network.Policy = failing;
        // A shown ad is replaced at once; that load fails and is retried at once, as after a first failure.
        if (rewarded)
            provider.ShowVideo("shop");
        else
            provider.ShowAdWithLocation("level_end");
        var after = world.WatchRequests(format, () => recorder.Count(failed) == 8);

        // Callbacks come at a frame's start, before its clock moves; a routine resumes a frame later at the earliest.
        const double slack = 2 * Frame + 1e-6;
        var failures = recorder.Times(failed);
        var waits = Enumerable.Range(0, 5).Select(i => requests[i + 1] - failures[i]).ToArray();
        for (var i = 0; i < 5; i++)
            Assert.InRange(waits[i], 2 * i, 2 * i + slack);
        Assert.InRange(after[1] - failures[6], 0, slack);
    }

    [Fact]
    public void PaidImpression_GoesToTheMoPubEndpoint_AndToAnalytics()
    {
        using var world = World(publisher);
        world.UseQuickNetwork();
        var (provider, _) = Start(world, MoPub);
        world.RunUntil(() => provider.IsInterstitialReady("level_end"));

        provider.ShowAdWithLocation("level_end");
        world.RunUntil(() => world.Server.State.Received.Impressions.Count == 1);

        var (path, record) = world.Server.State.Received.Impressions.Single();
        Assert.Equal(AdImpressionTracker.MoPubServerApi + AdImpressionTracker.ServerVersion, path);
        Assert.Equal(("MoPub", "interstitial-unit", "AppLovin"), ((string?)record["ad_mediation"], (string?)record["adunit_id"], (string?)record["network_name"]));
        var impression = world.Analytics.Records.Single(r => (string?)r["name"] == "ad_impression")["params"]!.AsObject();
        Assert.Equal(
            """{"ad_platform":"MoPub","ad_source":"AppLovin","ad_format":"Fullscreen","ad_unit_name":"Fullscreen interstitial-unit","currency":"USD","value":0.01}""",
            impression.ToJsonString());
    }

    [Theory]
    [InlineData(new string[0], new string[0])]
    [InlineData(
        new[] { "AppLovin_id", "k1", "AdColony_appId", "a1", "ChartBoost_id", "c1", "ChartBoost_signature", "s1", "Vungle_id", "v1", "IronSource_moPub_id", "i1" },
        new[] { "AppLovinAdapterConfiguration sdk_key=k1", "ChartboostAdapterConfiguration appId=c1 appSignature=s1", "VungleAdapterConfiguration appId=v1", "IronSourceAdapterConfiguration applicationKey=i1" })]
    public void Sdk_StartsWithTheNetworksWhoseParametersAreAllSet_InTheirOrder(string[] parameters, string[] networks)
    {
        string[] networkKeys = ["Fyber_AppId", "AdColony_appId", "adColony_allZoneIds", "AppLovin_id", "ChartBoost_id", "ChartBoost_signature", "Pangle_id", "Tapjoy_sdk_key", "Vungle_id", "IronSource_moPub_id"];
        var changes = networkKeys.Select(k => (k, (string?)null))
            .Concat(parameters.Chunk(2).Select(p => (p[0], (string?)p[1])))
            .Append(("MP_LOG_LEVEL", "Debug")).ToArray();
        using var world = World(publisher, AdSettings.Packed(changes));
        world.UseQuickNetwork();

        Start(world, MoPub);

        var configuration = MoPubPlugin.For(world.Engine).Configuration!;
        Assert.Equal(("rewarded-unit", MoPubLogLevel.Debug), (configuration.AdUnitId, configuration.LogLevel));
        Assert.Equal(networks.Select(n => MoPubConfigurator.AdapterPackage + n),
            configuration.MediatedNetworks.Select(n => string.Join(" ", [n.AdapterConfigurationClassName, .. n.NetworkConfiguration.Select(c => $"{c.Key}={c.Value}")])));
    }

    [Theory]
    [InlineData("Info", MoPubLogLevel.Info)]
    [InlineData("Debug", MoPubLogLevel.Debug)]
    [InlineData("info", MoPubLogLevel.None)]
    [InlineData("", MoPubLogLevel.None)]
    public void LogLevel_ComparesExactly(string parameter, MoPubLogLevel level) => Assert.Equal(level, MoPubConfigurator.LogLevelOf(parameter));
}
