using Ambrel;
using Ambrel.Privacy;
using Device.Android;
using Device.Android.StandIns;
using Platform.Diagnostics;
using Platform.Io;
using Publisher;
using Services.RemoteConfig;

namespace Services.Tests;

public sealed class RemoteConfigTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private const string JsonDelivery = """{ "remoteConfigDelivery": "json" }""";

    private static ServicesWorld Start(PublisherServer server, string? profile = null, string? plist = null)
    {
        var packed = new Dictionary<string, string>();
        if (profile is not null)
            packed["Device/profile.json"] = profile;
        if (plist is not null)
            packed["Android/AndroidConfiguration.plist"] = plist;
        return new ServicesWorld(server, packed);
    }

    /// <summary>The remote configuration's events in order, with the frame each came at.</summary>
    private static List<string> RecordEvents(ServicesWorld world)
    {
        var events = new List<string>();
        void Add(string name) => events.Add($"{name}@{world.Engine.Time.FrameCount}");
        FirebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessfulEvent += () => Add("initialized");
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += () => Add("fetched");
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedFailEvent += () => Add("failed");
        return events;
    }

    [Theory]
    [InlineData(null)]
    [InlineData(JsonDelivery)]
    public void Fetch_AfterTheAnalyticsConsent_BringsTheServersParameters_InEitherDeliveryForm(string? profile)
    {
        using var world = Start(publisher.Fresh(), profile);
        var events = RecordEvents(world);

        world.RunUntil(() => FirebaseRemoteConfig.FirebaseConfigFetched);

        Assert.Equal(ConsentStatus.Granted, world.Consent.GetConsentStatus(ConsentType.Analytics));
        Assert.Equal(["initialized", "fetched"], events.Select(e => e.Split('@')[0]));
        Assert.True(FirebaseRemoteConfig.FirebaseConfigReady);
        Assert.Equal("60", FirebaseRemoteConfig.GetValueForKey("BannerRefreshTime"));
        Assert.Equal("10", FirebaseRemoteConfig.GetValueForKey("level_reward"));
        Assert.Equal("0.5", FirebaseRemoteConfig.GetValueForKey("ratio"));
        Assert.Equal(profile is null ? "true" : "True", FirebaseRemoteConfig.GetValueForKey("show_tutorial"));
        Assert.Equal(1, world.Server.Requests.Count(RemoteConfigBridgeStandIn.EndpointPath));
        Assert.Equal([3600], world.Device.Calls.To(FirebaseRemoteConfig.NativeBridgeClass, "initialize").Single().Arguments);
    }

    [Theory]
    [InlineData(EndpointFault.Error, "the server answered 500")]
    [InlineData(EndpointFault.Garbage, "the answer is not JSON")]
    [InlineData(EndpointFault.Hang, "no answer within 1 s")]
    public void FailingServer_EndsTheFetchAsFailed_WithinTheTimeout_AndKeepsTheLocalValues(EndpointFault fault, string logged)
    {
        var server = publisher.Fresh();
        server.Faults.Set(RemoteConfigBridgeStandIn.EndpointPath, fault);
        using var world = Start(server);
        world.Device.NetworkTimeoutSeconds = 1;
        // Only the hanging request waits out its grace, so a short one keeps the test quick.
        if (fault == EndpointFault.Hang)
            IoCompletionQueue.For(world.Engine).Timing = IoTiming.Deterministic(graceSeconds: ServicesWorld.HangGraceSeconds);
        var events = RecordEvents(world);

        var frame = world.RunUntil(() => FirebaseRemoteConfig.FirebaseConfigFetched, maximumFrames: 200);

        Assert.Equal(["initialized", "failed"], events.Select(e => e.Split('@')[0]));
        Assert.False(FirebaseRemoteConfig.FirebaseConfigReady);
        Assert.True(world.Logged(LogLevel.Warning, logged));
        Assert.Equal("45", Pebblo.GetParameter("BannerRefreshTime"));
        Assert.True(frame < 80, $"the fetch ended at frame {frame}");
    }

    [Fact]
    public void HmsOnlyDevice_MakesNoNativeCall_AndRaisesNothing()
    {
        using var world = Start(publisher.Fresh(), profile: """{ "hmsOnly": true }""");
        var events = RecordEvents(world);

        world.RunFrames(60);

        Assert.True(FirebaseRemoteConfig.FirebaseConfigInitialized);
        Assert.False(FirebaseRemoteConfig.FirebaseConfigFetched);
        Assert.Empty(events);
        Assert.Empty(world.Device.Calls.To(FirebaseRemoteConfig.NativeBridgeClass));
        Assert.Equal(0, world.Server.Requests.Count(RemoteConfigBridgeStandIn.EndpointPath));
    }

    [Fact]
    public void Deliveries_ReplaceTheTable_ButAnEmptyOrBrokenOneKeepsIt()
    {
        using var world = Start(publisher.Fresh());
        world.RunUntil(() => FirebaseRemoteConfig.FirebaseConfigReady);
        var events = RecordEvents(world);
        void Deliver(string method, string text)
        {
            world.Device.Messages.Send(FirebaseRemoteConfig.ObjectName, method, text);
            world.RunFrames(2);
        }

        Deliver("ConfigJsonReceiver", "");
        Assert.Equal("60", FirebaseRemoteConfig.GetValueForKey("BannerRefreshTime"));
        Deliver("ConfigJsonReceiver", """["not", "an", "object"]""");
        Assert.Equal("60", FirebaseRemoteConfig.GetValueForKey("BannerRefreshTime"));
        Deliver("ConfigJsonReceiver", "{ not json");
        Assert.Equal("60", FirebaseRemoteConfig.GetValueForKey("BannerRefreshTime"));

        publisher.Parameters = """{ "XpigBannerInterval": "7" }""";
        FirebaseRemoteConfig.FetchFirebaseRemoteConfig();
        world.RunFrames(10);

        Assert.Equal(["fetched", "failed", "failed", "fetched"], events.Select(e => e.Split('@')[0]));
        Assert.Equal("", FirebaseRemoteConfig.GetValueForKey("BannerRefreshTime"));
        Assert.Equal("7", FirebaseRemoteConfig.GetValueForKey("XpigBannerInterval"));
    }

    [Fact]
    public void ServedConfigurationPatch_ReachesTheLiveFrameworkConfiguration()
    {
        var server = publisher.Fresh();
        publisher.Parameters = """{ "CORE_CONFIG_DIFF": "{ \"diagnostics\": { \"throwExceptions\": true } }" }""";
        using var world = Start(server);

        world.RunUntil(() => FirebaseRemoteConfig.FirebaseConfigReady);
        world.RunFrames(1);

        Assert.Equal("true", Core.Config!.GetProperty("diagnostics/throwExceptions")!.Value);
        Assert.True(File.Exists(Path.Combine(world.Engine.Paths.PersistentDataPath, "lastPatch.json")));
    }

    [Fact]
    public void LookupBeforeTheComponentExists_AnswersEmpty()
    {
        using var world = Start(publisher.Fresh());

        Assert.Null(FirebaseRemoteConfig.instance);
        Assert.Equal("", FirebaseRemoteConfig.GetValueForKey("BannerRefreshTime"));
    }
}
