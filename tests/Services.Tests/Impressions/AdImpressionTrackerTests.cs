using System.Diagnostics;
using System.Text.Json.Nodes;
using Platform.Diagnostics;
using Platform.Io;
using Publisher;
using Publisher.Endpoints;
using Services.Analytics;
using Services.Conversion;
using Services.Impressions;

namespace Services.Tests.Impressions;

public sealed class AdImpressionTrackerTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private static AdImpressionTracker StartTracker(ServicesWorld world)
    {
        // The test's tracker is the only one: the facade's ad path, whose provider brings its own, stays off.
        Pebblo.Instance!.adsInitialized = true;
        var tracker = world.Engine.CreateObject(AdImpressionTracker.ObjectName).AddComponent<AdImpressionTracker>();
        tracker.Initialize();
        return tracker;
    }

    private static Dictionary<string, object?> Impression(int seq, string network = "partner_net") => new() { ["seq"] = seq, ["network"] = network };

    private static int[] ReceivedSeqs(PublisherServer server) =>
        server.State.Received.Impressions.Select(i => (int)i.Record["seq"]!).ToArray();

    /// <summary>Runs until the tracker's queue is empty, then a frame more so the store is settled.</summary>
    private static void RunUntilSent(ServicesWorld world, AdImpressionTracker tracker, int maximumFrames = 1200)
    {
        world.RunUntil(() => tracker.Queue.Count == 0, maximumFrames);
        world.RunFrames(1);
    }

    [Theory]
    [InlineData("MoPub", ImpressionDataEndpoint.MoPubPath)]
    [InlineData("IronSource", ImpressionDataEndpoint.IronSourcePath)]
    [InlineData("Other", ImpressionDataEndpoint.IronSourcePath)]
    public void Impression_GoesToItsMediationsEndpoint_WithTheTrackersFieldsOverTheMediationsOwn(string mediation, string path)
    {
        using var world = new ServicesWorld(publisher.Fresh());
        var tracker = StartTracker(world);
        var data = Impression(1);
        data["server_version"] = "v0";
        data["revenue_precision"] = "exact";

        tracker.TrackImpression(data, mediation, 0.02);
        RunUntilSent(world, tracker);

        var (receivedAt, record) = Assert.Single(world.Server.State.Received.Impressions);
        Assert.Equal(path, receivedAt);
        Assert.Equal(["seq", "network", "server_version", "revenue_precision", "ad_mediation", "app_id", "appsflyer_id", "event_timestamp", "request_timestamp"],
            record.Select(m => m.Key));
        Assert.Equal((mediation, "com.fernhollow.officelauncher", "v1", "exact"),
            ((string)record["ad_mediation"]!, (string)record["app_id"]!, (string)record["server_version"]!, (string)record["revenue_precision"]!));
        Assert.Equal(world.Attribution.GetAppsFlyerId(), (string)record["appsflyer_id"]!);
        Assert.True(long.TryParse((string)record["event_timestamp"]!, out _));
        Assert.True(world.Logged(LogLevel.Info, "AdImpressionTracker :: SendingImpressionData :: OK"));
        Assert.False(world.Preferences.HasKey(ImpressionQueue.Key));
    }

    [Fact]
    public void ImpressionWithoutRevenue_StillReachesTheEndpoint_AndUpdatesTheConversionValueWithTheSameRevenue()
    {
        using var world = new ServicesWorld(publisher.Fresh());
        world.Preferences.DeleteKey(ConversionReporter.FirstStartDateKey);
        var reporter = new ConversionReporter(new FixedClock(new DateTimeOffset(2024, 5, 1, 10, 0, 0, TimeSpan.Zero)));
        var tracker = StartTracker(world);

        tracker.TrackImpression(Impression(1), "IronSource", 0.05);
        tracker.TrackImpression(Impression(2), "IronSource");
        RunUntilSent(world, tracker);

        Assert.Equal([1, 2], ReceivedSeqs(world.Server));
        Assert.Equal([5, 5], reporter.ReportedValues);
        Assert.Equal("0.05", world.Preferences.GetString(AdImpressionTracker.LifetimeRevenueKey));
    }

    [Fact]
    public void RevenueThresholds_AreLoggedInOrder_OncePerInstallation_AcrossRestarts()
    {
        var data = Path.Combine(Path.GetTempPath(), "services-tests", Guid.NewGuid().ToString("N"));
        using (var world = new ServicesWorld(publisher.Fresh(), dataDirectory: data))
        {
            var tracker = StartTracker(world);
            tracker.TrackImpression(Impression(1), "IronSource", 0.05);
            tracker.TrackImpression(Impression(2), "IronSource", 0.30);

            Assert.Equal(["ad_revenue_over_0_1", "ad_revenue_over_0_2", "ad_revenue_over_0_3"], world.EventNames.Where(e => e.StartsWith("ad_revenue")));
        }
        using (var world = new ServicesWorld(publisher.Fresh(), dataDirectory: data))
        {
            var tracker = StartTracker(world);
            Assert.Equal(0.35, tracker.LifetimeRevenue, 9);

            tracker.TrackImpression(Impression(3), "IronSource", 0.7);

            Assert.Equal(["ad_revenue_over_0_4", "ad_revenue_over_0_5", "ad_revenue_over_1"], world.EventNames.Where(e => e.StartsWith("ad_revenue")));
            Assert.Equal(1, world.Preferences.GetInt(FirebaseBinding.OnceKey("ad_revenue_over_0_1")));
        }
    }

    public static TheoryData<string, EndpointFault, string> AnswersThatEndTheRecord() => new()
    {
        // The endpoint refuses a record without an application id with a 200 answer that is not "ok".
        { "<plist version=\"1.0\"><dict/></plist>", EndpointFault.None, "AdImpressionTracker :: SendingImpressionData :: Server Error :: the record names no app_id" },
        { "", EndpointFault.Garbage, "AdImpressionTracker :: SendingImpressionData :: Can't Deserialize server response :: " },
    };

    [Theory]
    [MemberData(nameof(AnswersThatEndTheRecord))]
    public void AnswerOf200ThatIsNotOk_StillRemovesTheRecord_WithoutAskingAgain(string plist, EndpointFault fault, string logged)
    {
        var server = publisher.Fresh();
        server.Faults.Set(ImpressionDataEndpoint.IronSourcePath, fault);
        var packed = plist.Length > 0 ? new Dictionary<string, string> { ["Android/AndroidConfiguration.plist"] = plist } : null;
        using var world = new ServicesWorld(server, packed);
        var tracker = StartTracker(world);

        tracker.TrackImpression(Impression(1), "IronSource", 0.01);
        RunUntilSent(world, tracker);
        world.RunFrames(120);

        Assert.True(world.Logged(LogLevel.Error, logged));
        Assert.Equal(1, server.Requests.Count(ImpressionDataEndpoint.IronSourcePath));
        Assert.Equal(0, tracker.FailCount);
    }

    [Fact]
    public void FailedSends_WaitTheCubeOfTheirCount_AndASuccessResetsTheWait()
    {
        var server = publisher.Fresh();
        server.Faults.Set(ImpressionDataEndpoint.IronSourcePath, EndpointFault.Error);
        using var world = new ServicesWorld(server);
        var tracker = StartTracker(world);
        var moments = new List<double>();
        void RunUntil(Func<bool> condition)
        {
            world.RunUntil(condition, maximumFrames: 3000);
            moments.Add(world.Engine.Time.Time);
        }

        tracker.TrackImpression(Impression(1), "IronSource", 0.01);
        RunUntil(() => tracker.FailCount == 1);
        RunUntil(() => tracker.FailCount == 2);
        RunUntil(() => tracker.FailCount == 3);
        server.Faults.Clear();
        RunUntil(() => tracker.Queue.Count == 0);
        server.Faults.Set(ImpressionDataEndpoint.IronSourcePath, EndpointFault.Error);
        tracker.TrackImpression(Impression(2), "IronSource", 0.01);
        RunUntil(() => tracker.FailCount == 1);
        RunUntil(() => tracker.FailCount == 2);

        // Between two answers lie the wait and the next answer's latency of 0.05 s.
        var waits = moments.Zip(moments.Skip(1), (a, b) => b - a).Where((_, i) => i != 3).ToArray();
        double[] expected = [1, 8, 27, 1];
        Assert.All(waits.Zip(expected), w => Assert.InRange(w.First, w.Second + 0.04, w.Second + 0.1));
        Assert.Equal([1], ReceivedSeqs(server));
        Assert.Equal(6, server.Requests.Count(ImpressionDataEndpoint.IronSourcePath));
    }

    [Fact]
    public void HangingEndpoint_TimesOut_AndTheSameRecordIsSentAgain_BeforeTheOnesBehindIt()
    {
        var server = publisher.Fresh();
        server.Faults.Set(ImpressionDataEndpoint.MoPubPath, EndpointFault.Hang);
        using var world = new ServicesWorld(server);
        // Only the hanging request waits out its grace, so a short one keeps the test quick.
        IoCompletionQueue.For(world.Engine).Timing = IoTiming.Deterministic(graceSeconds: ServicesWorld.HangGraceSeconds);
        var tracker = StartTracker(world);

        tracker.TrackImpression(Impression(1), "MoPub", 0.01);
        world.RunFrames(1);
        tracker.TrackImpression(Impression(2), "MoPub", 0.01);
        world.RunUntil(() => tracker.FailCount == 1, maximumFrames: 1200);
        var timedOutAt = world.Engine.Time.Time;
        server.Faults.Clear();
        tracker.TrackImpression(Impression(3), "IronSource", 0.01);
        RunUntilSent(world, tracker);

        Assert.InRange(timedOutAt, 9.9, 10.2);
        Assert.Equal([1, 2, 3], ReceivedSeqs(server));
        Assert.Equal(["/send-data/v1", "/send-data/v1", "/send-data/v1", "/send-data/ironsource/v1"],
            server.Requests.All.Where(r => r.Path.StartsWith("/send-data")).Select(r => r.Path));
        Assert.True(world.Engine.Time.FrameCount > 600, "the game kept playing while the endpoint hung");
    }

    [Fact]
    public void QueuedImpressions_SurviveARestart_AndLeaveInOrder()
    {
        var server = publisher.Fresh();
        server.Faults.Set(ImpressionDataEndpoint.IronSourcePath, EndpointFault.Error);
        var data = Path.Combine(Path.GetTempPath(), "services-tests", Guid.NewGuid().ToString("N"));
        using (var world = new ServicesWorld(server, dataDirectory: data))
        {
            var tracker = StartTracker(world);
            for (var seq = 1; seq <= 3; seq++)
                tracker.TrackImpression(Impression(seq), seq == 2 ? "MoPub" : "IronSource", 0.01);
            world.RunFrames(30);
            Assert.Equal(3, AdImpressionTracker.Queued);
        }
        server.Faults.Clear();
        using (var world = new ServicesWorld(server, dataDirectory: data))
        {
            Assert.Equal(3, AdImpressionTracker.Queued);
            var tracker = StartTracker(world);
            tracker.TrackImpression(Impression(4), "IronSource", 0.01);
            RunUntilSent(world, tracker);

            Assert.Equal([1, 2, 3, 4], ReceivedSeqs(server));
            Assert.False(world.Preferences.HasKey(ImpressionQueue.Key));
            Assert.Equal((0, 4), (AdImpressionTracker.Queued, AdImpressionTracker.Sent));
        }
    }

    [Fact]
    public void ARecordSentAgainAfterItsAnswerWasLost_IsTakenOnce_UnderTheIdItWasQueuedWith()
    {
        var server = publisher.Fresh();
        var data = Path.Combine(Path.GetTempPath(), "services-tests", Guid.NewGuid().ToString("N"));
        using (var world = new ServicesWorld(server, dataDirectory: data))
        {
            var tracker = StartTracker(world);
            tracker.TrackImpression(Impression(1), "IronSource", 0.01);
            var storedBeforeTheAnswer = world.Preferences.GetString(ImpressionQueue.Key);
            RunUntilSent(world, tracker);
            // As a process killed between the endpoint's answer and the queue's store leaves it.
            world.Preferences.SetString(ImpressionQueue.Key, storedBeforeTheAnswer);
        }
        using (var world = new ServicesWorld(server, dataDirectory: data))
        {
            var tracker = StartTracker(world);
            tracker.TrackImpression(Impression(2), "IronSource", 0.01);
            RunUntilSent(world, tracker);

            Assert.Equal(2, AdImpressionTracker.Sent);
        }

        Assert.Equal([1, 2], ReceivedSeqs(server));
        Assert.Equal(2, server.Requests.Count(ImpressionDataEndpoint.IronSourcePath));
    }

    [Theory]
    [InlineData("[{\"seq\": 1}", true)]
    [InlineData("{\"seq\": 1}", false)]
    public void StoredQueueThatIsNoArray_GivesAnEmptyQueue_AndAnUnreadableOneIsLogged(string stored, bool logged)
    {
        using var world = new ServicesWorld(publisher.Fresh());
        world.Preferences.SetString(ImpressionQueue.Key, stored);

        var tracker = StartTracker(world);

        Assert.Empty(tracker.Queue);
        Assert.Equal(logged, world.Logged(LogLevel.Error, "AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression list :: "));
    }

    [Fact]
    public void ProcessKilledWhileTheQueueIsWritten_LeavesAQueueTheNextStartReads_AndSendsInOrder()
    {
        var data = Path.Combine(Path.GetTempPath(), "services-tests", Guid.NewGuid().ToString("N"));
        var writer = Path.Combine(AppContext.BaseDirectory, "ImpressionQueueWriter.dll");
        using (var process = Process.Start(new ProcessStartInfo("dotnet", [writer, data]) { RedirectStandardOutput = true, UseShellExecute = false })!)
        {
            // The writer says so once it is well into its loop; killing it then lands inside a write.
            Assert.Equal("writing", process.StandardOutput.ReadLine());
            process.Kill();
            process.WaitForExit();
        }

        using var world = new ServicesWorld(publisher.Fresh(), dataDirectory: data);
        var tracker = StartTracker(world);
        var queued = tracker.Queue.Select(r => (int)r["seq"]!).ToArray();
        RunUntilSent(world, tracker, maximumFrames: 60 * queued.Length);

        Assert.True(queued.Length >= 50, $"{queued.Length} records were queued");
        Assert.Equal(Enumerable.Range(1, queued.Length), queued);
        Assert.Equal(queued, ReceivedSeqs(world.Server));
    }
}
