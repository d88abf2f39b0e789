/*
 * Feeds remote parameter texts straight to the receiver of FirebaseRemoteConfig through the
 * device's message channel, once the first fetch has filled the table. One test runs generated
 * texts through a single world and compares the state before and after each; the other pins the
 * outcome for one oversized number. HostileInput.Check seeds each case by its index, so a failure
 * names a seed that reproduces it.
 */
using System.Text;
using CsCheck;
using Platform.Diagnostics;
using Publisher;
using Services.RemoteConfig;
using Tests.Shared;

namespace Services.Tests;

/// <summary>
/// Remote parameters delivered as one JSON text, fed thousands of generated and mutated texts: each
/// delivery ends in exactly one fetched or failed event, keeps or replaces the table whole, and never
/// stores a number no double holds; a text that cannot be taken is said in one line.
/// </summary>
public sealed class RemoteConfigPropertyTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private const int Cases = 1500;

    [Fact]
    public void MutatedJsonDeliveries_EachEndInOneEvent_AndNeverStoreAnAbsurdNumber()
    {
        using var world = new ServicesWorld(publisher.Fresh(), new Dictionary<string, string> { ["Device/profile.json"] = """{ "remoteConfigDelivery": "json" }""" });
        world.RunUntil(() => FirebaseRemoteConfig.FirebaseConfigReady);
        // The counters run on across the cases, which is why each case takes its own snapshot
        // first.
        var (fetched, failed) = (0, 0);
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += () => fetched++;
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedFailEvent += () => failed++;
        // The two pairs are one level of object and of array nesting. Decoding turns invalid UTF-8
        // bytes into replacement characters, so the receiver gets a valid string.
        var texts = HostileInput.Mutations(["""{ "BannerRefreshTime": "60", "level_reward": 10, "ratio": 0.5, "show_tutorial": true, "CORE_CONFIG_DIFF": "{\"a\":{\"b\":2}}" }"""],
            [("{\"k\":", "}"), ("[", "]")]).Select(bytes => Encoding.UTF8.GetString(bytes));

        HostileInput.Check(texts, Cases, 20_270_300, text =>
        {
            var before = (fetched, failed, world.Messages(LogLevel.Error).Count);
            var table = FirebaseRemoteConfig.instance!.RemoteConfigs;

            world.Device.Messages.Send(FirebaseRemoteConfig.ObjectName, "ConfigJsonReceiver", text);
            world.RunFrames(2);

            // From 3 fetched and 1 failed to 4 and 1 gives 5 - 3 - 1 = 1. Zero would be a lost
            // delivery, and two a delivery reported twice.
            Assert.Equal(1, fetched + failed - before.fetched - before.failed);
            var errors = world.Messages(LogLevel.Error).Skip(before.Count).ToList();
            if (failed > before.failed)
            {
                // Compares references: a failed delivery must leave the very same table object in
                // place, not a rebuilt copy.
                Assert.Same(table, FirebaseRemoteConfig.instance!.RemoteConfigs);
                Assert.StartsWith("FirebaseRemoteConfig :: ConfigJsonReceiver :: remote parameters not taken, ", Assert.Single(errors));
            }
            else
                Assert.Empty(errors);
            // A number such as 1e400 parses to infinity as a double, and would show up as this
            // text if it were stored.
            Assert.DoesNotContain(FirebaseRemoteConfig.instance!.RemoteConfigs.Values, value => value.Contains("Infinity", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void NumberNoDoubleHolds_IsLeftOut_NamingTheParameter_AndTheLocalValueApplies()
    {
        using var world = new ServicesWorld(publisher.Fresh(), new Dictionary<string, string> { ["Device/profile.json"] = """{ "remoteConfigDelivery": "json" }""" });
        world.RunUntil(() => FirebaseRemoteConfig.FirebaseConfigReady);

        world.Device.Messages.Send(FirebaseRemoteConfig.ObjectName, "ConfigJsonReceiver", """{ "BannerRefreshTime": 1e400, "XpigBannerInterval": 2 }""");
        world.RunFrames(2);

        // The delivery still counts as taken: the oversized number is dropped alone, its neighbour
        // is kept as text, and entries of the earlier fetch are gone.
        Assert.Equal(["XpigBannerInterval=2"], FirebaseRemoteConfig.instance!.RemoteConfigs.Select(p => $"{p.Key}={p.Value}"));
        Assert.Equal("45", Pebblo.GetParameter("BannerRefreshTime"));
        Assert.Contains("FirebaseRemoteConfig :: ConfigJsonReceiver :: remote parameter 'BannerRefreshTime' left out: the number 1e400 at BannerRefreshTime is beyond what a number holds; its local value applies.",
            world.Messages(LogLevel.Warning));
    }
}
