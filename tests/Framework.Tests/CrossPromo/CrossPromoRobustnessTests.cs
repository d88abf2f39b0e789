using System.Text;
using System.Text.Json;
using Ambrel.Assets;
using Ambrel.CrossPromo;
using Ambrel.Files;
using Platform.Diagnostics;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// Generated waterfalls and native event payloads from a fixed seed: nothing crashes, every
/// rejection says what was wrong, what is accepted is safe to download, and the "shown" data is
/// read by one rule.
/// </summary>
public sealed class CrossPromoRobustnessTests : IDisposable
{
    private const int Seed = 20240611;

    private static readonly string[] Addresses =
    [
        "http://c.test/a.gif", "https://c.test/dir/page.html", "", "file:///etc/passwd", "http://c.test/../../etc/passwd",
        "http://c.test/%2e%2e%2f%2e%2e%2fsecret", "http://c.test/a\\..\\..\\b.gif", "C:\\Windows\\win.ini", "javascript:alert(1)",
        "http://c.test/" + new string('x', 300) + ".gif", "http://c.test/ünïcødé?.gif", "//c.test/x.gif", "http://c.test/x.gif?name=../../a",
        "ftp://c.test/a.gif", "http://[::1]/x.gif", "http://c.test/con.gif", "http://c.test/a:b*c|d.gif", "not a url",
    ];

    private static readonly string[] Fields =
        ["internalId", "targetPlacement", "hostAssetUrl", "contentAssetsUrl", "impressionUrl", "clickUrl", "displayName", "creationId", "mediaType"];

    private readonly CrossPromoFixture fixture = new();

    public CrossPromoRobustnessTests() => fixture.Start();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void GeneratedWaterfalls_NeverCrash_AndEveryRejectionSaysWhy()
    {
        var random = new Random(Seed);
        var temp = Path.GetFullPath(FileUtility.GetGlobalPathToFile(AssetsUtility.TemporaryFilesRelativePath, Cache.CacheTargetDirectory)) + Path.DirectorySeparatorChar;
        int accepted = 0, refused = 0, unusable = 0;
        for (var i = 0; i < 3000; i++)
        {
            var text = Document(random);
            var result = WaterfallsReader.Read(text);
            if (result.Error is { } error)
            {
                unusable++;
                Assert.StartsWith("The waterfalls document ", error);
                Assert.Empty(result.Waterfalls);
                continue;
            }
            foreach (var problem in result.Problems)
            {
                refused++;
                Assert.Matches("^(Entry [0-9]+ of the [A-Za-z]+ waterfall is left out: .+\\.|The waterfall(s)? .+\\.)$", problem);
            }
            foreach (var (unit, entries) in result.Waterfalls)
            {
                foreach (var entry in entries)
                {
                    accepted++;
                    Assert.NotEqual("", entry.internalId.Trim());
                    foreach (var url in new[] { entry.hostAssetUrl, entry.contentAssetsUrl["video"], entry.impressionUrl, entry.clickUrl })
                    {
                        Assert.True(url.Length == 0 || url.StartsWith("http://", StringComparison.Ordinal) || url.StartsWith("https://", StringComparison.Ordinal), url);
                        // Whatever the URL holds, its cache file stays in the temporary cache folder.
                        var file = Path.GetFullPath(FileUtility.GetGlobalPathToFile(AssetsUtility.GetTemporaryBasePathForUrl(url), Cache.CacheTargetDirectory));
                        Assert.StartsWith(temp, file);
                    }
                }
                fixture.Deliver(unit, entries.ToArray());
                fixture.Service.GetAd(unit);
            }
        }

        Assert.True(accepted > 1000 && refused > 1000 && unusable > 100, $"accepted {accepted}, refused {refused}, unusable {unusable}");
    }

    [Fact]
    public void GeneratedShownPayloads_NeverCrash_AndFollowOneRule()
    {
        var random = new Random(Seed);
        string[] data = ["true", "True", "TRUE", " true ", "\ttrue\n", "false", "False", "yes", "", "1", "0", "tru e", "truee", "null", "\"true\"", "🙂"];
        string[] eventIds = ["shown", "click", "hidden", "override", "unloaded", "close", "", "SHOWN", "shown ", "\0"];
        for (var i = 0; i < 3000; i++)
        {
            foreach (var unit in new[] { AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded })
                fixture.Deliver(unit, CrossPromoFixture.Ad("a"));
            fixture.FinishAllDownloads();
            var unitUnderTest = (AdUnit)random.Next(1, 4);
            var ad = (WebViewAd)fixture.Service.GetAd(unitUnderTest)!;
            var outcomes = new List<string>();
            ad.Shown += () => outcomes.Add("shown");
            ad.ShowFailed += () => outcomes.Add("failed");
            var payload = data[random.Next(data.Length)];
            var eventId = random.Next(4) == 0 ? eventIds[random.Next(eventIds.Length)] : "shown";
            var id = random.Next(5) == 0 ? "unknown-" + random.Next() : ad.Identifier;
            fixture.Framework.ClearLog();

            switch (unitUnderTest)
            {
                case AdUnit.Banner:
                    BannerController.HandleAdEvent(id, eventId, payload);
                    break;
                case AdUnit.Interstitial:
                    InterstitialController.HandleAdEvent(id, eventId, payload);
                    break;
                default:
                    RewardedController.HandleAdEvent(id, eventId, payload);
                    break;
            }

            if (eventId == "shown" && id == ad.Identifier)
                Assert.Equal([string.Equals(payload.Trim(), "true", StringComparison.OrdinalIgnoreCase) ? "shown" : "failed"], outcomes);
            foreach (var error in fixture.Framework.Messages(LogLevel.Error))
                Assert.StartsWith("[CP] Unrecognized ad event ", error);
        }
    }

    private static string Document(Random random)
    {
        switch (random.Next(12))
        {
            case 0:
                return random.Next(3) switch { 0 => "[]", 1 => "\"Banner\"", _ => "" };
            case 1:
                var valid = Units(random);
                return valid[..random.Next(valid.Length)];
        }
        return Units(random);
    }

    private static string Units(Random random)
    {
        var units = new StringBuilder("{");
        string[] names = ["EmbeddedSquare", "Banner", "Interstitial", "Rewarded", "banner", "1", "Banner, Rewarded", ""];
        var count = random.Next(1, 5);
        for (var u = 0; u < count; u++)
        {
            if (u > 0)
                units.Append(',');
            var name = random.Next(5) == 0 ? names[random.Next(names.Length)] : names[random.Next(4)];
            units.Append(JsonSerializer.Serialize(name)).Append(':');
            if (random.Next(15) == 0)
            {
                units.Append(random.Next(2) == 0 ? "{}" : "42");
                continue;
            }
            units.Append('[');
            var entries = random.Next(0, 6);
            for (var e = 0; e < entries; e++)
            {
                if (e > 0)
                    units.Append(',');
                units.Append(Entry(random));
            }
            units.Append(']');
        }
        return units.Append('}').ToString();
    }

    private static string Entry(Random random)
    {
        if (random.Next(20) == 0)
            return random.Next(2) == 0 ? "null" : "[1,2]";
        var entry = new Dictionary<string, object?>
        {
            ["internalId"] = "com.example.app" + random.Next(4),
            ["targetPlacement"] = random.Next(3) == 0 ? "menu" : "default",
            ["hostAssetUrl"] = Address(random),
            ["contentAssetsUrl"] = new Dictionary<string, object?> { ["video"] = Address(random) },
            ["impressionUrl"] = Address(random),
            ["clickUrl"] = Address(random),
            ["displayName"] = "App",
            ["creationId"] = "c" + random.Next(100),
            ["mediaType"] = "video",
        };
        // Most entries are spoiled in one way, so that both outcomes are common.
        if (random.Next(2) == 0)
        {
            var field = Fields[random.Next(Fields.Length)];
            entry[field] = random.Next(6) switch
            {
                0 => null,
                1 => 17,
                2 => "",
                3 => new[] { "x" },
                4 => new Dictionary<string, object?> { ["picture"] = "http://c.test/p.png" },
                _ => true,
            };
            if (random.Next(4) == 0)
                entry.Remove(field);
        }
        return JsonSerializer.Serialize(entry);
    }

    private static string Address(Random random) => random.Next(3) == 0 ? Addresses[random.Next(Addresses.Length)] : "http://c.test/" + random.Next(50) + ".gif";
}
