using System.Text.Json;
using System.Text.Json.Nodes;
using Device.Android.StandIns;
using Publisher;
using Publisher.Endpoints;
using Services.Analytics;

namespace Services.Tests.Analytics;

public sealed class AnalyticsTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private static ServicesWorld WithProfile(PublisherFixture publisher, string profile, string? dataDirectory = null) =>
        new(publisher.Fresh(), new Dictionary<string, string> { ["Device/profile.json"] = profile }, dataDirectory);

    /// <summary>Each event the stand-in received as "name" or "name(param=value,…)".</summary>
    private static string[] Events(ServicesWorld world, int skip = 0) =>
        world.Analytics.Records.Where(r => (string?)r["type"] == "event").Skip(skip)
            .Select(r => r["params"] is JsonObject { Count: > 0 } p ? $"{r["name"]}({string.Join(",", p.Select(m => $"{m.Key}={m.Value}"))})" : (string)r["name"]!)
            .ToArray();

    [Fact]
    public void Displays_SendTheirEvents_AndTheFifthInterstitialOrRewardedSendsTheMilestone_ButBannersNeverCount()
    {
        using var world = new ServicesWorld(publisher.Fresh());
        world.RunFrames(5);
        var tracker = Pebblo.Instance!.AnalyticsTracker!;
        var before = world.EventNames.Count;

        tracker.TrackDisplay(AdType.interstitial, "level_end");
        tracker.TrackDisplay(AdType.rewarded, "double_coins");
        tracker.TrackDisplay(AdType.banner, "");
        tracker.TrackDisplay(AdType.interstitial, "level_end");
        tracker.TrackDisplay(AdType.interstitial, "level_end");
        tracker.TrackDisplay(AdType.rewarded, "double_coins");
        tracker.TrackDisplay(AdType.interstitial, "restart");
        tracker.TrackFill(AdType.rewarded);
        tracker.TrackFill(AdType.banner);
        tracker.TrackAdFail(AdType.rewarded, "double_coins");
        tracker.TrackAdFail(AdType.banner, "");
        Pebblo.TrackNoRewardedVideo("shop");

        Assert.Equal(
        [
            "ad(ad_type=interstitial,ad_location=level_end)",
            "ad(ad_type=rewarded,ad_location=double_coins)", "ad_video(ad_location=double_coins)",
            "ad(ad_type=interstitial,ad_location=level_end)",
            "ad(ad_type=interstitial,ad_location=level_end)",
            "ad(ad_type=rewarded,ad_location=double_coins)", "ad_video(ad_location=double_coins)", "ads_5",
            "ad(ad_type=interstitial,ad_location=restart)",
            "ad_fill(ad_type=rewarded)",
            "ad_fail(ad_type=rewarded,ad_location=double_coins)",
            "ad_fail(ad_type=rewarded,ad_location=shop)",
        ], Events(world, before));
        Assert.Equal(6, world.Preferences.GetInt(AnalyticsTracker.DisplayedAdsCountKey));
    }

    public static TheoryData<string, bool> Displays() => new()
    {
        { """{ "widthPixels": 1080, "heightPixels": 2340, "xdpi": 401.5, "ydpi": 402.9 }""", true },
        { "null", true },
        { """{ "widthPixels": 1536, "heightPixels": 2048, "xdpi": 264, "ydpi": 264 }""", false },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void NoTablet_IsSentOncePerInstallation_ByAPhoneOrADeviceWhoseMetricsCannotBeRead(string display, bool sent)
    {
        var profile = $$"""{ "display": {{display}} }""";
        var data = Path.Combine(Path.GetTempPath(), "services-tests", Guid.NewGuid().ToString("N"));
        using (var world = WithProfile(publisher, profile, data))
        {
            world.RunFrames(30);
            Assert.Equal(sent ? 1 : 0, world.EventNames.Count(e => e == "no_tablet"));
        }
        using (var world = WithProfile(publisher, profile, data))
        {
            world.RunFrames(30);
            Assert.DoesNotContain("no_tablet", world.EventNames);
        }
    }

    [Fact]
    public void Parameters_KeepTheirTypes_ThroughTheBundle_ToTheFileAndTheCollector()
    {
        using var world = new ServicesWorld(publisher.Fresh());
        world.RunFrames(5);

        Pebblo.SendEvent("ad_impression", new Dictionary<string, object?>
        {
            ["ad_platform"] = "ironSource",
            ["count"] = 3,
            ["big"] = 5_000_000_000L,
            ["ratio"] = 0.5f,
            ["value"] = 0.0125,
            ["first"] = true,
            ["when"] = DateTime.UnixEpoch,
        });
        world.RunUntil(() => world.Server.State.Received.AnalyticsRecords.Any(r => (string?)r["name"] == "ad_impression"), maximumFrames: 200);

        const string expected = """{"ad_platform":"ironSource","count":3,"big":5000000000,"ratio":0.5,"value":0.0125,"first":true}""";
        Assert.Equal(expected, world.Server.State.Received.AnalyticsRecords.Single(r => (string?)r["name"] == "ad_impression")["params"]!.ToJsonString());
        var line = File.ReadLines(world.Analytics.RecordsFile).Select(l => JsonNode.Parse(l)!).Single(r => (string?)r["name"] == "ad_impression");
        Assert.Equal(expected, line["params"]!.ToJsonString());
    }

    [Fact]
    public void Records_WaitForTheConsent_ThenReachTheCollectorInBatches_InOrder()
    {
        using var world = new ServicesWorld(publisher.Fresh(), arguments: ["--consent", "wait"]);
        world.RunFrames(5);
        Pebblo.SendEvent("level_start");
        Pebblo.SetProperty("favourite_vehicle", "forklift");
        world.RunFrames(120);
        Assert.Equal(0, world.Server.Requests.Count(AnalyticsCollectorEndpoint.BatchPath));

        world.Device.Classes.Get<PrivacyPopupStandIn>(PrivacyPopupStandIn.JavaClass).Screen!.Accept();
        world.RunUntil(() => Pebblo.Instance!.AppsFlyer?.HasConversionData == true);
        world.RunUntil(() => world.Analytics.Pending == 0);

        var received = world.Server.State.Received.AnalyticsRecords;
        Assert.Equal(world.Analytics.Records.Where(r => (string?)r["type"] != "consent").Select(r => (long)r["seq"]!), received.Select(r => (long)r["seq"]!));
        Assert.Contains(received, r => (string?)r["name"] == "favourite_vehicle" && (string?)r["value"] == "forklift");
        Assert.All(received, r => Assert.Equal(world.Analytics.AppInstanceId, (string?)r["app_instance_id"]));
    }

    [Fact]
    public void AFailedBatch_IsSentAgainAsItWas_AndRecordsQueuedMeanwhileFollowInTheNextOne()
    {
        var server = publisher.Fresh();
        server.Faults.Set(AnalyticsCollectorEndpoint.BatchPath, EndpointFault.Error);
        using var world = new ServicesWorld(server);
        world.RunUntil(() => server.Requests.Count(AnalyticsCollectorEndpoint.BatchPath) == 1);
        Pebblo.SendEvent("while_failing");
        server.Faults.Clear();

        world.RunUntil(() => world.Analytics.Pending == 0);

        var batches = server.Requests.All.Where(r => r.Path == AnalyticsCollectorEndpoint.BatchPath).Select(r => r.Body).ToArray();
        Assert.Equal(batches[0], batches[1]);
        Assert.DoesNotContain("while_failing", batches[1]);
        var received = server.State.Received.AnalyticsRecords.Select(r => (long)r["seq"]!).ToArray();
        Assert.Equal(received.Distinct().Order(), received);
    }

    [Fact]
    public void AppInstanceId_ComesBackLater_StaysForTheInstallation_AndBecomesTheAttributionUserId()
    {
        var data = Path.Combine(Path.GetTempPath(), "services-tests", Guid.NewGuid().ToString("N"));
        string first;
        using (var world = new ServicesWorld(publisher.Fresh(), dataDirectory: data))
        {
            Assert.Null(FirebaseBinding.GetAppInstanceId());
            world.RunUntil(() => FirebaseBinding.GetAppInstanceId() is not null, maximumFrames: 3);
            first = FirebaseBinding.GetAppInstanceId()!;
            Assert.Matches("^[0-9a-f]{32}$", first);
            world.RunUntil(() => Pebblo.Instance!.AppsFlyer is not null);
            Assert.Equal(first, world.Attribution.CustomerUserId);
        }
        using (var world = new ServicesWorld(publisher.Fresh(), dataDirectory: data))
        {
            world.RunFrames(3);
            Assert.Equal(first, FirebaseBinding.GetAppInstanceId());
        }
    }

    [Fact]
    public void HmsOnlyDevice_MakesNoAnalyticsCall_ButOnceOnlyEventsAreStillMarked()
    {
        using var world = WithProfile(publisher, """{ "hmsOnly": true }""");
        world.RunFrames(30);

        FirebaseBinding.LogEventOnce("tutorial_done");

        Assert.Empty(world.Device.Calls.To(AnalyticsStandIn.JavaClass));
        Assert.Equal(1, world.Preferences.GetInt(FirebaseBinding.OnceKey("tutorial_done")));
        Assert.Equal(1, world.Preferences.GetInt(FirebaseBinding.OnceKey("no_tablet")));
        Assert.Equal(0, FirebaseBinding.Sent);
    }
}
