using System.Text.RegularExpressions;
using Publisher;
using Services.RemoteConfig;

namespace Services.Tests;

public sealed class DeterminismTests
{
    /// <summary>One fresh run: its summary and the frames at which the native side's messages arrived.</summary>
    private static (string Summary, string Messages) Run()
    {
        using var server = PublisherServer.Start();
        using var world = new ServicesWorld(server, arguments: ["--purchase", "subscription"]);
        var frames = new List<int>();
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += () => frames.Add(world.Engine.Time.FrameCount);
        world.RunFrames(120);
        var messages = string.Join(";", world.Device.Messages.Sent.Select(m => $"{m.ObjectName}.{m.MethodName}"));
        return (world.Summary(), $"{messages} fetched at {string.Join(",", frames)}");
    }

    [Fact]
    public void TwoFreshRuns_OverRealHttp_GiveTheSameServicesSummary_AtTheSameFrames()
    {
        var first = Run();
        var second = Run();

        Assert.Equal(first, second);
        Assert.Matches(new Regex("\"remoteConfig\":\\{\"fetched\":true,\"ready\":true,\"parameters\":9\\}"), first.Summary);
        Assert.Contains("\"analytics\":{\"sent\":3},\"impressions\":{\"queued\":0,\"sent\":0},\"subscriptions\":{\"reported\":1}", first.Summary);
        foreach (var request in new[]
                 {
                     "\"/analytics/v1/batch\":2", "\"/attribution/v1/conversion-data\":1", "\"/attribution/v1/launch\":1",
                     "\"/attribution/v1/uninstall-token\":1", "\"/crosspromo/waterfalls\":1", "\"/remote-config/v1\":1",
                     "\"/subscription_tracking/android/initialize_event\":1",
                 })
            Assert.Contains(request, first.Summary);
    }
}
