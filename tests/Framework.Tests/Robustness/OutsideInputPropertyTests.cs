/*
 * Mutates valid sample documents and hands them to ConfigTools.ApplyPatch, WaterfallsReader.Read
 * and AssetMetadata.TryParse. Texts turns the samples into a generator, and HostileInput.Check
 * runs a test's body on the generated texts; the body then sorts each outcome into refusal or
 * result and checks it. Two more tests use handwritten extremes, numbers too large to hold and
 * very deep nesting, where the exact message matters. The rounds of a test share one fixture, so
 * the patch test puts the configuration back after each text.
 */
using System.Text;
using System.Text.Json;
using Ambrel;
using Ambrel.Assets;
using Ambrel.CrossPromo;
using Ambrel.Data;
using CsCheck;
using Platform.Diagnostics;
using Tests.Shared;

namespace Framework.Tests.Robustness;

/// <summary>
/// What the framework reads from servers and disk, fed thousands of generated and mutated inputs:
/// the remote configuration patch, the waterfalls, the meta files of the asset cache. Each ends in
/// the reader's documented refusal or a sound result, never another exception, a stack overflow or
/// a hang, and the configuration's typed nodes still read after any patch.
/// </summary>
public sealed class OutsideInputPropertyTests : IDisposable
{
    private const int Cases = 2000;

    /// <summary>
    /// Holds a CrossPromo node so that mutated patches land on settings that are read back as a
    /// typed node.
    /// </summary>
    private const string Document = """{ "a": { "b": 1, "c": "x" }, "CrossPromo": { "maximumConcurrentDownloads": 3 }, "logger": { "customCategories": [ { "category": "Ambrel", "logTypeFilter": 7 } ] } }""";

    /// <summary>
    /// One complete entry and one with only a few fields and an empty video address, so mutations
    /// start from both shapes.
    /// </summary>
    private const string Waterfalls = """
        { "Banner": [ { "internalId": "com.example.a", "targetPlacement": "default", "hostAssetUrl": "http://c.test/a/page.html",
                        "contentAssetsUrl": { "video": "http://c.test/a/content.gif" }, "impressionUrl": "https://c.test/i", "clickUrl": "https://c.test/c?app=a",
                        "displayName": "A", "creationId": "1", "mediaType": "gif" } ],
          "Interstitial": [], "Rewarded": [ { "internalId": "com.example.b", "targetPlacement": "default", "contentAssetsUrl": { "video": "" } } ] }
        """;

    /// <summary>
    /// Pairs of text to open and close one step of nesting. Each Close must balance its Open: the
    /// third pair opens two objects and so closes two.
    /// </summary>
    private static readonly (string Open, string Close)[] JsonNesting = [("{\"k\":", "}"), ("[", "]"), ("{\"a\":{\"b\":", "}}")];

    private static readonly string[] PatchRefusals =
    [
        "Unable to apply patch. Invalid json format. Details in exception:\n",
        "Unable to apply patch. It does not fit the configuration. Details in exception:\n",
    ];

    private readonly FrameworkFixture fixture = new(Document);

    public OutsideInputPropertyTests() => fixture.Context.StandardOutput = TextWriter.Null;

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Mixes two kinds of damage: mutated bytes, which may break the JSON or the encoding, and
    /// changed values. Bytes that aren't valid UTF-8 become replacement characters when decoded, so
    /// a reader is given a string in either case.
    /// </summary>
    private static Gen<string> Texts(params string[] samples) =>
        Gen.OneOf(HostileInput.Mutations(samples, JsonNesting).Select(bytes => Encoding.UTF8.GetString(bytes)), HostileInput.JsonValueMutations(samples));

    [Fact]
    public void MutatedRemotePatches_AreRefusedInOneLine_OrApplied_AndTheNodesStillRead()
    {
        HostileInput.Check(Texts("""{ "a": { "b": 2 } }""", """{ "CrossPromo": { "maximumConcurrentDownloads": 5, "bannerConfiguration": { "adsDownloadedInAdvance": 2 } } }""", Document),
            Cases, 20_270_200, text =>
            {
                // The count of complaints below is per patch, so messages from the previous text
                // must be gone.
                fixture.ClearLog();

                ConfigTools.ApplyPatch(text, permanent: false);

                var complaints = fixture.Messages(LogLevel.Warning).Concat(fixture.Messages(LogLevel.Error)).ToList();
                // One refusal may not log twice, at one level or across both. The joined messages
                // are shown if it does. An applied patch logs none, and the check on the next line
                // then passes on an empty list.
                Assert.True(complaints.Count <= 1, string.Join('\n', complaints));
                Assert.All(complaints, c => Assert.Contains(PatchRefusals, c.StartsWith));
                // The service that reads a node gets one, patched or with its defaults.
                Assert.NotNull(Core.Config!.GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigNodeKey));
                // Undoes what this patch changed, so that each text is judged against the same
                // configuration.
                ConfigTools.LoadConfig(Document);
            });
    }

    [Fact]
    public void MutatedWaterfalls_GiveUsableEntriesOrSayWhy()
    {
        HostileInput.Check(Texts(Waterfalls), Cases, 20_270_201, text =>
        {
            var result = WaterfallsReader.Read(text);
            // A non-null error means the document was refused. The return ends this one text, not
            // the whole test.
            if (result.Error is { } error)
            {
                Assert.StartsWith("The waterfalls document ", error);
                return;
            }
            // Walks the entries of all kinds. CheckAddress gives null when it has no objection, so
            // an entry with a bad address must not get past the reader.
            foreach (var entry in result.Waterfalls.Values.SelectMany(entries => entries))
                foreach (var address in new[] { entry.hostAssetUrl, entry.contentAssetsUrl[WaterfallEntry.VideoContentKey], entry.impressionUrl, entry.clickUrl })
                    Assert.Null(WaterfallsReader.CheckAddress(address));
        });
    }

    [Fact]
    public void MutatedMetaFiles_GiveASoundRecordOrTheReason()
    {
        // The samples come from ToJson, so they follow the format if it changes. The second has an
        // empty type and extension.
        HostileInput.Check(Texts(new AssetMetadata(3, "image/png", ".png").ToJson(), new AssetMetadata(1, "", "").ToJson()), Cases, 20_270_202, text =>
        {
            // Success must bring an extension the cache knows. A refusal must bring a reason
            // starting with "it " or "its ", so that it reads on after a subject.
            if (AssetMetadata.TryParse(text, out var metadata, out var error))
                Assert.True(AssetMetadata.IsKnownExtension(metadata.fileExtension));
            else
                Assert.Matches("^its? ", error);
        });
    }

    /// <summary>
    /// 1e400 and -1e999 lie outside the range of a double, which ends near 1.8e308; the 30-digit
    /// integer would fit a double but no 64-bit integer. The place is written with dots for keys
    /// and an index from zero, so the second item of the list is a.list[1].
    /// </summary>
    [Theory]
    [InlineData("""{ "a": { "b": 1e400 } }""", "a.b", "1e400")]
    [InlineData("""{ "a": { "list": [0, -1e999] } }""", "a.list[1]", "-1e999")]
    [InlineData("""{ "CrossPromo": { "maximumConcurrentDownloads": 123456789012345678901234567890 } }""", "CrossPromo.maximumConcurrentDownloads", "123456789012345678901234567890")]
    public void PatchWithAnAbsurdNumber_IsRefused_NamingThePlace_AndChangesNothing(string patch, string place, string number)
    {
        // Applied as permanent, so that a patch stored before the check would leave a file for the
        // last assertion to find.
        ConfigTools.ApplyPatch(patch, permanent: true);

        var warning = Assert.Single(fixture.Messages(LogLevel.Warning));
        Assert.EndsWith($"In the document the number {number} at {place} is beyond what a number holds.", warning);
        Assert.Equal("1", Core.Config!.GetProperty("a/b")!.Value);
        Assert.False(File.Exists(fixture.PersistentPath(ConfigTools.LastPatchFileName)));
    }

    [Fact]
    public void NestingDeeperThanTheLimit_IsRefusedAsAPatch()
    {
        // The brackets balance, so depth is the only thing wrong with the text. At 100,000 levels
        // a reader that recursed without a limit would risk a stack overflow, which can't be
        // caught.
        var deep = string.Concat(Enumerable.Repeat("{\"k\":", 100_000)) + "1" + new string('}', 100_000);

        // The parser itself throws, whereas ApplyPatch turns the same refusal into a single
        // warning.
        Assert.ThrowsAny<JsonException>(() => PropertyTree.Parse(deep));
        ConfigTools.ApplyPatch(deep, permanent: false);

        Assert.Contains("maximum configured depth of 64", Assert.Single(fixture.Messages(LogLevel.Warning)));
    }
}
