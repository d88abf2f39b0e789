using System.Text.Json;
using Ambrel;
using Ambrel.Data;
using Ambrel.Utility;
using Platform.Diagnostics;

namespace Framework.Tests.Data;

public sealed class ConfigTests : IDisposable
{
    private const string Document = """{ "a": { "b": 1, "keep": "x" }, "sample": { "count": 3, "name": "n", "items": [1, 2], "fixedItems": [5, 6], "nested": { "flag": true } } }""";

    private readonly FrameworkFixture fixture = new(Document);

    public void Dispose() => fixture.Dispose();

    public sealed class SampleNode : ConfigNode
    {
        public int count = 1;
        public string name = "default";
        public List<int> items = new();
        public int[] fixedItems = [0, 0];
        public Nested nested = new();
        public Dictionary<string, int> table = new() { ["one"] = 1 };

        public override string Key => "sample";

        public override bool WantsExternalUpdates => true;
    }

    public sealed class Nested
    {
        public bool flag;
        public float ratio = 0.5f;
    }

    private static Config Config => Core.Config!;

    private string? Stored(string name) => File.Exists(fixture.PersistentPath(name)) ? File.ReadAllText(fixture.PersistentPath(name)) : null;

    [Fact]
    public void AbsentKey_GivesANodeWithItsDefaults_AndSaysSo()
    {
        var node = Config.GetDeserializedPropertyTree<SampleNode>("absent");

        Assert.Equal((1, "default"), (node.count, node.name));
        Assert.Contains("Could not find property tree data under absent. Defaulting values!", fixture.Messages(LogLevel.Info));
        Assert.Same(node, Config.GetDeserializedPropertyTree<SampleNode>("absent"));
    }

    [Fact]
    public void PresentKey_IsDeserializedByFieldName_AndTheSameLiveObjectIsReturned()
    {
        var node = Config.GetDeserializedPropertyTree<SampleNode>("sample");

        Assert.Equal((3, "n", true), (node.count, node.name, node.nested.flag));
        Assert.Equal([1, 2], node.items);
        Assert.Same(node, Config.GetDeserializedPropertyTree<SampleNode>("sample"));
        Assert.Equal("1", Config.GetProperty("a/b")!.Value);
        Assert.Equal(JsonValueType.Number, Config.GetProperty("a/b")!.Type);
    }

    [Fact]
    public void UnreadableNode_IsLogged_AndDefaults()
    {
        ConfigTools.LoadConfig("""{ "sample": { "count": "many" } }""");

        var node = Config.GetDeserializedPropertyTree<SampleNode>("sample");

        Assert.Equal(1, node.count);
        Assert.Contains(fixture.Messages(LogLevel.Error), m => m.StartsWith("Error while deserializing config for key sample:\n", StringComparison.Ordinal));
    }

    [Fact]
    public void Update_ChangesLiveNodesInPlace_AndTellsThem()
    {
        var node = Config.GetDeserializedPropertyTree<SampleNode>("sample");
        var updates = 0;
        node.UpdatedExternally += () => updates++;

        Config.Update(PropertyTree.Parse("""{ "sample": { "count": 9, "items": [7, 8, 9], "nested": { "ratio": 2 }, "name": null, "table": { "two": 2 } } }"""));

        Assert.Equal(9, node.count);
        Assert.Equal([7, 8, 9], node.items);
        Assert.Equal((true, 2f), (node.nested.flag, node.nested.ratio));
        Assert.Null(node.name);
        Assert.Equal(new Dictionary<string, int> { ["one"] = 1, ["two"] = 2 }, node.table);
        Assert.Equal(1, updates);
        Assert.Equal("9", Config.GetProperty("sample/count")!.Value);
        Assert.Null(Config.GetProperty("sample/name"));
    }

    [Fact]
    public void Update_CannotGrowAnArray()
    {
        var node = Config.GetDeserializedPropertyTree<SampleNode>("sample");

        Config.Update(PropertyTree.Parse("""{ "sample": { "fixedItems": [1, 2, 3] } }"""));

        Assert.Equal([5, 6], node.fixedItems);
        Assert.Contains("Dynamic expansion of arrays is not supported through reflection. Array will not be updated!", fixture.Messages(LogLevel.Error));
    }

    [Fact]
    public void CorruptDocument_IsLoggedAndThrown_AndTheLoadedConfigurationStays()
    {
        var before = Config;

        Assert.ThrowsAny<JsonException>(() => ConfigTools.LoadConfig("{ not json"));

        Assert.Same(before, Config);
        Assert.Contains("Corrupted config file. Check config.json.", fixture.Messages(LogLevel.Error));
    }

    [Fact]
    public void PackedDocument_IsCheckedAgainstTheRecordedDigest()
    {
        var path = Path.Combine(Application.StreamingAssetsPath, "Core", "config.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Document);

        ConfigTools.ExpectedConfigHash = CryptographyUtility.MD5(Document);
        ConfigTools.LoadConfig(forceReload: true);
        Assert.True(ConfigTools.IsHashValid);
        Assert.Equal(3, Config.GetDeserializedPropertyTree<SampleNode>("sample").count);

        ConfigTools.ExpectedConfigHash = "0123";
        ConfigTools.LoadConfig(forceReload: true);
        Assert.False(ConfigTools.IsHashValid);
    }

    [Fact]
    public void MissingDocument_GivesAnEmptyConfiguration()
    {
        ConfigTools.LoadConfig(forceReload: true);

        Assert.Empty(Config.PropertyTrees);
        Assert.Contains("Local config not found", fixture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void SamePermanentPatchTwice_OnlySaysItIsAlreadyApplied()
    {
        const string patch = """{ "a": { "b": 2 } }""";
        ConfigTools.ApplyPatch(patch, permanent: true);
        var counter = Stored("lastCounterPatch.json");
        fixture.ClearLog();

        ConfigTools.ApplyPatch(patch, permanent: true);

        Assert.Equal(["New patch is identical to currently applied one"], fixture.Lines.Select(l => l.Message));
        Assert.Equal(counter, Stored("lastCounterPatch.json"));
        Assert.Equal(CryptographyUtility.MD5(patch), Application.Preferences!.GetString("Core_LastPatchId"));
    }

    [Fact]
    public void SecondPatch_RestoresWhatTheFirstChanged_AndItsCounterPatchRemovesWhatItAdds()
    {
        var node = Config.GetDeserializedPropertyTree<SampleNode>("sample");

        ConfigTools.ApplyPatch("""{ "a": { "b": 2 }, "sample": { "count": 10 } }""", permanent: true);
        Assert.Equal("2", Config.GetProperty("a/b")!.Value);
        Assert.Equal(10, node.count);
        Assert.Equal("""{"a":{"b":1},"sample":{"count":3}}""", Stored("lastCounterPatch.json"));

        ConfigTools.ApplyPatch("""{ "a": { "c": 3 } }""", permanent: true);

        Assert.Equal("1", Config.GetProperty("a/b")!.Value);
        Assert.Equal("3", Config.GetProperty("a/c")!.Value);
        Assert.Equal("x", Config.GetProperty("a/keep")!.Value);
        Assert.Equal(3, node.count);
        Assert.Equal("""{"a":{"c":null}}""", Stored("lastCounterPatch.json"));
        Assert.Equal("""{ "a": { "c": 3 } }""", Stored("lastPatch.json"));
    }

    [Fact]
    public void PermanentPatch_IsReappliedAtTheNextLoadOfTheSameDocument_AndDiscardedByANewOne()
    {
        ConfigTools.ApplyPatch("""{ "a": { "b": 2 } }""", permanent: true);

        ConfigTools.LoadConfig(Document);
        Assert.Equal("2", Config.GetProperty("a/b")!.Value);

        ConfigTools.LoadConfig("""{ "a": { "b": 5 } }""");

        Assert.Equal("5", Config.GetProperty("a/b")!.Value);
        Assert.Null(Stored("lastPatch.json"));
        Assert.Null(Stored("lastCounterPatch.json"));
        Assert.Equal("", Application.Preferences!.GetString("Core_LastPatchId", "unset"));
        Assert.Equal("", Application.Preferences!.GetString("Core_PatchedConfigHash", "unset"));
    }

    [Fact]
    public void TemporaryPatch_ChangesThisRunOnly()
    {
        ConfigTools.ApplyPatch("""{ "a": { "b": 7 } }""", permanent: false);

        Assert.Equal("7", Config.GetProperty("a/b")!.Value);
        Assert.Null(Stored("lastPatch.json"));
    }

    [Fact]
    public void PatchThatIsNotJson_IsRefused_AndTheStoredPatchStays()
    {
        ConfigTools.ApplyPatch("""{ "a": { "b": 2 } }""", permanent: true);
        var stored = Stored("lastPatch.json");

        ConfigTools.ApplyPatch("{ broken", permanent: true);

        // One warning with the reason, no stack trace: the patch is bad data from outside.
        var warning = Assert.Single(fixture.Messages(LogLevel.Warning), m => m.StartsWith("Unable to apply patch. Invalid json format. Details in exception:\n", StringComparison.Ordinal));
        Assert.DoesNotContain(" at ", warning);
        Assert.Equal(stored, Stored("lastPatch.json"));
        Assert.Equal("2", Config.GetProperty("a/b")!.Value);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ corrupt")]
    public void MissingOrCorruptCounterPatch_BlocksFurtherPatching(string? counterText)
    {
        ConfigTools.ApplyPatch("""{ "a": { "b": 2 } }""", permanent: true);
        var stored = Stored("lastPatch.json");
        if (counterText is null)
            File.Delete(fixture.PersistentPath("lastCounterPatch.json"));
        else
            File.WriteAllText(fixture.PersistentPath("lastCounterPatch.json"), counterText);

        ConfigTools.ApplyPatch("""{ "a": { "b": 3 } }""", permanent: true);

        Assert.Contains("Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!", fixture.Messages(LogLevel.Error));
        Assert.Equal("2", Config.GetProperty("a/b")!.Value);
        Assert.Equal(stored, Stored("lastPatch.json"));
    }

    [Fact]
    public void UnwritablePatchFolder_KeepsThePatchForThisRunOnly()
    {
        var realPath = Application.PersistentDataPath;
        // A file where the folder should be makes every write under it fail.
        var blocked = Path.Combine(fixture.Root, "blocked");
        File.WriteAllText(blocked, "");
        Application.PersistentDataPath = Path.Combine(blocked, "sub");
        try
        {
            ConfigTools.ApplyPatch("""{ "a": { "b": 4 } }""", permanent: true);
        }
        finally
        {
            Application.PersistentDataPath = realPath;
        }

        Assert.Contains("Could not save patch on the disk because of I/O Exception", fixture.Messages(LogLevel.Error));
        Assert.Equal("4", Config.GetProperty("a/b")!.Value);
        Assert.Equal("", Application.Preferences!.GetString("Core_LastPatchId"));
        Assert.Equal(["blocked"], Directory.GetFileSystemEntries(fixture.Root, "blocked*").Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("""{ "sample": { "count": "many" } }""")]
    [InlineData("""{ "sample": { "items": [1, "two"] }, "a": { "b": 5 } }""")]
    [InlineData("""{ "sample": { "nested": { "flag": 3 } } }""")]
    public void PatchThatDoesNotFitALiveNode_IsRefusedBeforeAnythingIsStoredOrChanged(string patch)
    {
        var node = Config.GetDeserializedPropertyTree<SampleNode>("sample");
        ConfigTools.ApplyPatch("""{ "a": { "b": 2 } }""", permanent: true);
        var stored = (Stored("lastPatch.json"), Stored("lastCounterPatch.json"), Application.Preferences!.GetString("Core_LastPatchId"));

        ConfigTools.ApplyPatch(patch, permanent: true);

        Assert.Contains(fixture.Messages(LogLevel.Error), m => m.StartsWith("Unable to apply patch. It does not fit the configuration.", StringComparison.Ordinal));
        Assert.Equal(stored, (Stored("lastPatch.json"), Stored("lastCounterPatch.json"), Application.Preferences!.GetString("Core_LastPatchId")));
        Assert.Equal((3, true), (node.count, node.nested.flag));
        Assert.Equal([1, 2], node.items);
        Assert.Equal("2", Config.GetProperty("a/b")!.Value);
    }

    [Fact]
    public void ChangeCommittedToTheJournal_IsCompletedAtTheNextLoad()
    {
        // A run killed after writing the journal, before the files and keys followed it.
        var hash = CryptographyUtility.MD5(Document);
        const string patch = """{ "a": { "b": 9 } }""";
        File.WriteAllText(fixture.PersistentPath("patchJournal.json"), JsonSerializer.Serialize(new
        {
            Patch = patch,
            CounterPatch = """{"a":{"b":1}}""",
            PatchId = CryptographyUtility.MD5(patch),
            ConfigHash = hash,
        }));

        ConfigTools.LoadConfig(Document);

        Assert.Equal("9", Config.GetProperty("a/b")!.Value);
        Assert.Equal(patch, Stored("lastPatch.json"));
        Assert.Equal("""{"a":{"b":1}}""", Stored("lastCounterPatch.json"));
        Assert.Equal((CryptographyUtility.MD5(patch), hash), (Application.Preferences!.GetString("Core_LastPatchId"), Application.Preferences!.GetString("Core_PatchedConfigHash")));
        Assert.Null(Stored("patchJournal.json"));
    }

    [Fact]
    public void PropertyTree_RoundTripsJsonKinds()
    {
        const string json = """{"s":"text","n":1.5,"t":true,"nil":null,"list":[1,{"x":2}],"child":{"deep":{"v":"1"}}}""";

        var tree = PropertyTree.Parse(json);

        Assert.Equal(json, tree.ToJson());
        Assert.Equal(
            [JsonValueType.String, JsonValueType.Number, JsonValueType.Boolean, JsonValueType.Null, JsonValueType.Array],
            tree.Properties.Values.Select(p => p.Type));
        Assert.Equal("1", tree.GetProperty("child/deep/v", "none"));
    }

    [Fact]
    public void SmartProperty_NotifiesOnlyRealChanges()
    {
        var property = new SmartProperty<int>(1);
        var changes = new List<(int Old, int New)>();
        property.ValueChangedFrom += (o, n) => changes.Add((o, n));

        Assert.False(property.Update(1));
        property.Value = 2;

        Assert.Equal([(1, 2)], changes);
        Assert.Equal(2, (int)property);
    }
}
