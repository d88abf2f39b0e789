using System.Text;
using CsCheck;
using Device.Ads;
using Device.Android;
using Device.Android.StandIns;
using Device.Android.WebViews;
using Platform.Hosting;
using Platform.Json;
using Publisher.Creatives;
using Publisher.CrossPromo;
using Tests.Shared;

namespace Device.Tests.Robustness;

/// <summary>
/// What the device side reads from outside, fed thousands of generated and mutated inputs: files a
/// person passes on the command line, pages and answers from servers. Each ends in the reader's
/// clear error or a sound result, never another exception, a stack overflow or a hang.
/// </summary>
public sealed class OutsideInputPropertyTests
{
    private const int Cases = 2000;

    private static readonly (string Open, string Close)[] JsonNesting = [("{\"k\":", "}"), ("[", "]")];

    private static string Packed(string path) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Packed", path));

    private static readonly Dictionary<string, (string[] Samples, (string Open, string Close)[] Nesting, Action<string> Check)> Readers = new()
    {
        ["device profile"] = ([Packed("Device/profile.json"), """{ "display": null, "remoteConfigDelivery": "json" }"""], JsonNesting, text =>
        {
            try
            {
                DeviceProfile.Parse(text, "mutated.json");
            }
            catch (UsageException exception)
            {
                Assert.StartsWith("Device profile 'mutated.json': ", exception.Message);
            }
        }
        ),
        ["ad network policy"] = ([Packed("Ads/network.json"), """{ "headless": { "rewarded": { "outcome": "skip", "atSeconds": 2, "clickAtSeconds": 1 } } }"""], JsonNesting, text =>
        {
            try
            {
                Assert.Null(AdNetworkPolicy.Parse(text, "mutated.json").Problem());
            }
            catch (UsageException exception)
            {
                Assert.StartsWith("Ad network policy 'mutated.json': ", exception.Message);
            }
        }
        ),
        ["host page"] = ([HostPageTemplate.Render(new PromotedApp("com.example.game", "Race", "Run and jump.", "Play", "orbit", PromotedApp.DefaultColors))],
            [("<div>", "</div>"), ("<p><b>", "</b></p>"), ("<table><tr><td>", "</td></tr></table>")], text =>
        {
            var result = HostPageReader.Read(text);
            if (result.Page is null)
                Assert.StartsWith("The host page", result.Error);
        }
        ),
        ["display content"] = (["""{ "$asset_path_0$": "/data/Temp/clip_123.gif" }"""], JsonNesting, text =>
        {
            var found = DisplayContent.TryGetFile(text, HostPageReader.ContentSlot, out var file, out var error);
            Assert.True(found ? file.Length > 0 : error.Length > 0);
        }
        ),
        ["remote configuration answer"] = ([File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "PublisherData", "remote-config.json")), """{ "a": 1, "b": 2.5, "c": true, "a": "twice" }"""], JsonNesting, text =>
        {
            if (!RemoteConfigBridgeStandIn.Instance.TryReadParameters(text, out var parameters, out var absurd, out var problem))
            {
                Assert.StartsWith("the answer is ", problem);
                return;
            }
            Assert.Equal(parameters.Count, parameters.Select(p => p.Key).Distinct().Count());
            Assert.All(absurd, found => Assert.DoesNotContain(parameters, p => p.Key == found.Place));
        }
        ),
    };

    public static TheoryData<string> ReaderNames() => new(Readers.Keys);

    [Theory]
    [MemberData(nameof(ReaderNames))]
    public void MutatedInput_EndsInTheReadersClearErrorOrASoundResult(string reader)
    {
        var (samples, nesting, check) = Readers[reader];
        // The bytes are read as a file or an answer would be: invalid UTF-8 becomes replacement characters.
        var texts = HostileInput.Mutations(samples, nesting).Select(bytes => Encoding.UTF8.GetString(bytes));
        if (nesting == JsonNesting)
            texts = Gen.OneOf(texts, HostileInput.JsonValueMutations(samples));

        HostileInput.Check(texts, Cases, 20_270_100 + (ulong)reader.Length, check);
    }

    public static TheoryData<string, string, string> AbsurdNumbers() => new()
    {
        { "device profile", """{ "systemMemoryMegabytes": 1e400 }""", "Device profile 'absurd.json': field 'systemMemoryMegabytes': must be a positive number below 100000, not the number 1e400." },
        { "device profile", """{ "display": { "xdpi": 99999999999999999999999 } }""", "Device profile 'absurd.json': field 'display.xdpi': must be a positive number below 100000, not the number 99999999999999999999999." },
        { "ad network policy", """{ "videoSeconds": 1e400 }""", "Ad network policy 'absurd.json': field 'videoSeconds': must be a number of seconds, 0 or more, not Infinity." },
        { "ad network policy", """{ "seed": 99999999999999999999 }""", "Ad network policy 'absurd.json': field 'seed': The JSON value could not be converted to System.Int32." },
    };

    [Theory]
    [MemberData(nameof(AbsurdNumbers))]
    public void AbsurdNumbers_AreRefused_NamingTheFileAndTheField(string reader, string json, string message)
    {
        var exception = Assert.Throws<UsageException>(() =>
        {
            if (reader == "device profile")
                DeviceProfile.Parse(json, "absurd.json");
            else
                AdNetworkPolicy.Parse(json, "absurd.json");
        });

        Assert.Equal(message, exception.Message);
    }

    [Fact]
    public void RemoteConfigurationAnswer_LeavesOutTheNumbersNoDoubleHolds_AndKeepsTheRest()
    {
        Assert.True(RemoteConfigBridgeStandIn.Instance.TryReadParameters("""{ "huge": 1e400, "long": 123456789012345678901234, "ratio": 0.5, "count": 18446744073709551615 }""",
            out var parameters, out var absurd, out _));

        Assert.Equal(["ratio=0.5", "count=18446744073709551615"], parameters.Select(p => $"{p.Key}={p.Value}"));
        Assert.Equal([("huge", "1e400"), ("long", "123456789012345678901234")], absurd);
        Assert.Equal("the number 1e400 at huge is beyond what a number holds", OutsideJson.DescribeAbsurd(absurd[0]));
    }
}
