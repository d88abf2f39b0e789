using Ambrel.Privacy;
using Device.Ads.Facebook;
using Device.Ads.IronSource;
using Device.Ads.MoPub;
using Device.Android.StandIns;
using Platform.Io;
using Platform.Storage;
using Publisher;
using Publisher.Endpoints;
using Services.Ads;
using Services.RemoteConfig;

namespace Services.Tests.Ads;

public sealed class AdsInitializationTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private const string HuaweiProfile = """{ "packageName": "com.fernhollow.officelauncher.huawei" }""";

    /// <summary>Runs until ads are initialized; the unscaled times at which attribution started and ad initialization began.</summary>
    private static (double AttributionAt, double InitializedAt) RunUntilAdsStart(ServicesWorld world, int maximumFrames = 1200)
    {
        double? initializedAt = null;
        Pebblo.InitializationStartEvent += () => initializedAt = world.Now;
        world.RunUntil(() => Pebblo.Instance?.AppsFlyer is not null);
        var attributionAt = world.Now;
        world.RunUntil(() => initializedAt is not null, maximumFrames);
        return (attributionAt, initializedAt!.Value);
    }

    [Theory]
    [InlineData("MP", null, "MoPubProvider", "MP")]
    [InlineData("IS", null, "IronSourceProvider", "IS")]
    [InlineData(null, null, "IronSourceProvider", "IS")]
    [InlineData("AdMob", null, "IronSourceProvider", "AdMob")]
    [InlineData("MP", HuaweiProfile, "HuaweiAdsService", "MP")]
    public void Provider_IsChosenByMediationAndStorefront_AndAttributionLearnsTheMediation(string? mediation, string? profile, string provider, string attributionTag)
    {
        using var world = new ServicesWorld(publisher.Fresh(), AdSettings.Packed(profile, ("ads_mediation", mediation), ("wait_for_deeplink", null)));

        RunUntilAdsStart(world);
        world.RunFrames(2);

        var pebblo = Pebblo.Instance!;
        Assert.True(Pebblo.InitializationComplete);
        Assert.Equal(provider, pebblo.AdsProvider!.GetType().Name);
        Assert.Equal(attributionTag, world.Attribution.AdditionalData["mediation"]);
        switch (pebblo.AdsProvider)
        {
            case MoPubProvider mopub:
                Assert.Same(pebblo.Transform, mopub.Transform.Parent);
                Assert.Equal(MoPubProvider.ObjectName, mopub.Name);
                var calls = world.Device.Calls;
                Assert.Equal(["fh-rewarded-5c0e7a91"], calls.To(MoPubPlugin.CallLogName, nameof(MoPubPlugin.LoadRewardedVideoPluginsForAdUnits)).Single().Arguments);
                Assert.Equal(["fh-interstitial-2b8d4f36"], calls.To(MoPubPlugin.CallLogName, nameof(MoPubPlugin.LoadInterstitialPluginsForAdUnits)).Single().Arguments);
                Assert.Equal(["fh-banner-9a3e61c4"], calls.To(MoPubPlugin.CallLogName, nameof(MoPubPlugin.LoadBannerPluginsForAdUnits)).Single().Arguments);
                Assert.Contains("MoPub", world.Attribution.AdRevenueNetworks);
                break;
            case IronSourceProvider ironSource:
                Assert.Same(pebblo.Transform, ironSource.Transform.Parent);
                Assert.Equal(IronSourceProvider.ObjectName, ironSource.Name);
                Assert.Equal("fh1d0c5b7e9", IronSourcePlugin.For(world.Engine).AppKey);
                break;
            default:
                var huawei = world.Device.Classes.Get<HuaweiAdsStandIn>(HuaweiAdsStandIn.JavaClass).Plugin;
                Assert.Equal(("fh-hw-interstitial-1", "fh-hw-video-1", "fh-hw-banner-1"), (huawei.InterstitialId, huawei.VideoId, huawei.BannerId));
                Assert.True(huawei.Consent);
                Assert.DoesNotContain(world.Engine.Scenes.Persistent.RootObjects.Single(o => o.Name == Pebblo.ObjectName).Transform.Children,
                    c => c.SceneObject.Name is MoPubProvider.ObjectName or IronSourceProvider.ObjectName);
                break;
        }
    }

    [Theory]
    [InlineData(true, "TRUE", null, 6.0)]
    [InlineData(true, "TRUE", "2.5", 2.5)]
    [InlineData(true, "TRUE", "abc", 6.0)]
    [InlineData(true, "FALSE", "2.5", 0.0)]
    [InlineData(false, "TRUE", null, 0.0)]
    public void FirstSession_WaitsForADeepLink_OnlyWhenConfigured(bool firstSession, string waitForDeepLink, string? waitTime, double expectedWait)
    {
        var dataDirectory = Directory.CreateTempSubdirectory("ads-init-").FullName;
        try
        {
            if (!firstSession)
            {
                using var earlier = new PreferenceStore(dataDirectory);
                earlier.SetInt(Pebblo.FirstSessionKey, 0);
            }
            var packed = AdSettings.Packed(("initialize_after_remote_config", "FALSE"), ("wait_for_deeplink", waitForDeepLink), ("deepling_wait_time", waitTime));
            using var world = new ServicesWorld(publisher.Fresh(), packed, dataDirectory);

            var (attributionAt, initializedAt) = RunUntilAdsStart(world);

            // The routine starts with attribution and waits one frame; the conversion data comes well within a second.
            var waited = initializedAt - attributionAt;
            if (expectedWait > 0)
                Assert.InRange(waited, expectedWait, expectedWait + 0.1);
            else
                Assert.InRange(waited, 0, 1);
            Assert.True(Pebblo.Instance!.AppsFlyer!.HasConversionData);
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("FALSE", false)]
    public void AdsWaitForTheFirstFetchOutcome_OnlyWhenConfigured(string afterRemoteConfig, bool waits)
    {
        const double fetchTimeout = 3;
        var server = publisher.Fresh();
        server.Faults.Set(RemoteConfigEndpoint.Path, EndpointFault.Hang);
        using var world = new ServicesWorld(server, AdSettings.Packed(("initialize_after_remote_config", afterRemoteConfig), ("wait_for_deeplink", null)));
        world.Device.NetworkTimeoutSeconds = fetchTimeout;
        IoCompletionQueue.For(world.Engine).Timing = IoTiming.Deterministic(graceSeconds: ServicesWorld.HangGraceSeconds);
        double? fetchFailedAt = null;
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedFailEvent += () => fetchFailedAt ??= world.Now;

        var (attributionAt, initializedAt) = RunUntilAdsStart(world);

        if (waits)
        {
            Assert.NotNull(fetchFailedAt);
            Assert.InRange(initializedAt - fetchFailedAt!.Value, 0, 0.1);
            Assert.True(initializedAt - attributionAt >= fetchTimeout);
        }
        else
        {
            Assert.Null(fetchFailedAt);
            Assert.InRange(initializedAt - attributionAt, 0, 1);
        }
    }

    [Fact]
    public void UndecidedConsent_StartsNoAttributionAndNoProvider()
    {
        using var world = new ServicesWorld(publisher.Fresh(), AdSettings.Packed(("wait_for_deeplink", null)), arguments: ["--consent", "wait"]);

        world.RunFrames(12 * 60);

        Assert.Null(Pebblo.Instance!.AppsFlyer);
        Assert.Null(Pebblo.Instance.AdsProvider);
        Assert.False(Pebblo.InitializationComplete);
        Assert.Contains("\"provider\":null,\"initializationComplete\":false", world.Summary());
    }

    [Theory]
    [InlineData("accept", true)]
    [InlineData("wait", false)]
    public void SocialPlugin_StartsOnce_AndLearnsTheConsentsOnceDecided(string consent, bool decided)
    {
        using var world = new ServicesWorld(publisher.Fresh(), arguments: ["--consent", consent]);
        var completions = 0;
        Pebblo.FbInitComplete += () => completions++;

        world.RunFrames(30);

        var facebook = FacebookPlugin.For(world.Engine);
        Assert.Equal(new FacebookInitSettings("1748291034567890", null, true, true, true, false, true, null, "en_US", false), facebook.Settings);
        Assert.Single(world.Device.Calls.To(FacebookPlugin.CallLogName, nameof(FacebookPlugin.Init)));
        Assert.Equal(1, completions);
        // Only a granted privacy policy lifts the data-processing restrictions; advertiser tracking
        // follows the advertising-identifier consent, which the device decides by itself.
        Assert.Equal(decided ? [] : null, facebook.DataProcessingOptions);
        Assert.Equal(decided ? 1 : 0, world.Device.Calls.To(FacebookPlugin.CallLogName, nameof(FacebookPlugin.SetDataProcessingOptions)).Count);
        var tracking = world.Consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) switch
        {
            ConsentStatus.Granted => true,
            ConsentStatus.Denied => false,
            _ => (bool?)null,
        };
        Assert.Equal(tracking, facebook.AdvertiserTrackingEnabled);
    }
}
