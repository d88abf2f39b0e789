using System.Text.Json;
using Ambrel;
using Device.Android.StandIns;
using Platform.Diagnostics;
using Publisher;
using Services.Crash;

namespace Services.Tests.Crash;

public sealed class CrashReportingTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private static CrashlyticsStandIn Bridge(ServicesWorld world) => world.Device.Classes.Get<CrashlyticsStandIn>(CrashlyticsStandIn.JavaClass);

    /// <summary>A started world whose accepted consent has switched collection on.</summary>
    private static ServicesWorld Started(PublisherServer server, string? dataDirectory = null)
    {
        var world = new ServicesWorld(server, dataDirectory: dataDirectory);
        world.RunUntil(() => world.Device.Classes.IsRegistered(CrashlyticsStandIn.JavaClass) && Bridge(world).CollectionEnabled == true);
        return world;
    }

    [Fact]
    public void Reports_CarryTheKeysLogsAndUserId_ReachTheServer_AndTheCrashLogKeepsEverything()
    {
        using var world = Started(publisher.Fresh());
        Assert.IsType<AndroidFirebaseCrashlyticsService>(Core.GetService<IFirebaseCrashlyticsService>());

        Pebblo.CrashlyticsSetCustomKey("level", 3);
        Pebblo.CrashlyticsSetCustomKey("mode", "hard");
        Pebblo.CrashlyticsSetCustomKey("ratio", 0.5f);
        Pebblo.CrashlyticsSetCustomKey("tutorial", true);
        Pebblo.CrashlyticsLogMessage("entered level 3");
        Pebblo.CrashlyticsSetUserId("player-7");
        Pebblo.CrashlyticsLogException(new InvalidOperationException("boom"));
        Pebblo.FirebaseCrashlytics!.CrashlyticsCrash();
        world.RunUntil(() => Bridge(world).SentCount == 2);

        var reports = world.Server.Requests.All.Where(r => r.Path == CrashlyticsStandIn.EndpointPath)
            .Select(r => JsonDocument.Parse(r.Body).RootElement).ToList();
        Assert.Equal(2, reports.Count);
        var handled = reports.Single(r => !r.GetProperty("fatal").GetBoolean());
        Assert.Equal("""{"level":3,"mode":"hard","ratio":0.5,"tutorial":true}""", handled.GetProperty("keys").GetRawText());
        Assert.Equal("""["entered level 3"]""", handled.GetProperty("logs").GetRawText());
        Assert.Equal("player-7", handled.GetProperty("userId").GetString());
        Assert.Equal(("System.InvalidOperationException", "boom"),
            (handled.GetProperty("exception").GetProperty("type").GetString(), handled.GetProperty("exception").GetProperty("message").GetString()));
        Assert.Equal("Test Crash", reports.Single(r => r.GetProperty("fatal").GetBoolean()).GetProperty("exception").GetProperty("message").GetString());
        Assert.Empty(Bridge(world).PendingReports);

        Assert.Equal([typeof(int), typeof(string), typeof(float), typeof(bool)],
            world.Device.Calls.To(CrashlyticsStandIn.JavaClass, "setCustomKey").Select(c => c.Arguments[1]!.GetType()));
        Assert.Equal(["collection", "key", "key", "key", "key", "log", "userId", "exception", "crash"],
            Bridge(world).ReadLog().Select(e => e["event"]!.GetValue<string>()));
    }

    [Fact]
    public void ReportsTheServerDidNotTake_AreSentAtTheNextStart()
    {
        var server = publisher.Fresh();
        server.Faults.Set(CrashlyticsStandIn.EndpointPath, EndpointFault.Error);
        var data = Path.Combine(Path.GetTempPath(), "crash-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = Started(server, data))
            {
                Pebblo.CrashlyticsLogException(new TimeoutException("slow"));
                first.RunUntil(() => first.Logged(LogLevel.Warning, "kept for the next start"));
                Assert.Single(Bridge(first).PendingReports);
            }
            server.Faults.Clear();

            using var second = Started(server, data);
            second.RunUntil(() => Bridge(second).SentCount == 1);

            Assert.Empty(Bridge(second).PendingReports);
            Assert.Equal(2, server.Requests.Count(CrashlyticsStandIn.EndpointPath));
            Assert.Contains("slow", server.Requests.All.Last(r => r.Path == CrashlyticsStandIn.EndpointPath).Body, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void WithCollectionOff_ReportsStayOnTheDevice_AndTheSwitchIsKept()
    {
        using var world = Started(publisher.Fresh());

        Pebblo.SetCrashlyticsCollectionEnabled(false);
        Pebblo.CrashlyticsLogException(new InvalidOperationException("private"));
        world.RunFrames(30);

        Assert.Equal(0, world.Server.Requests.Count(CrashlyticsStandIn.EndpointPath));
        Assert.Empty(Bridge(world).PendingReports);
        Assert.Contains("\"collectionEnabled\":false", File.ReadAllText(Path.Combine(world.Engine.Paths.PersistentDataPath, CrashlyticsStandIn.FolderName, "settings.json")));
    }
}
