using System.Text.Json;
using Ambrel;
using Ambrel.Data;
using Ambrel.FilteredLogger;
using Ambrel.Utility;
using Framework.Tests.Data;
using Platform.Diagnostics;

namespace Framework.Tests.Robustness;

/// <summary>
/// Each loader, fed a few thousand generated and mutated inputs, gives its documented error or a
/// result, never another exception; a refused patch leaves the stored patch as it was.
/// </summary>
public sealed class LoaderFuzzTests : IDisposable
{
    private const string Document = """{ "a": { "b": 1 }, "sample": { "count": 3, "items": [1, 2], "fixedItems": [5, 6] }, "logger": { "customCategories": [ { "category": "Ambrel", "logTypeFilter": 7 } ] } }""";

    private static readonly string[] PatchRefusals =
    [
        "Unable to apply patch. Invalid json format. Details in exception:\n",
        "Unable to apply patch. It does not fit the configuration. Details in exception:\n",
        "Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!",
    ];

    private readonly FrameworkFixture fixture = new(Document);

    public LoaderFuzzTests() => fixture.Context.StandardOutput = TextWriter.Null;

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void ConfigurationDocument_IsEitherRefusedAsCorrupt_OrGivesNodesForEveryKey()
    {
        var inputs = new FuzzInputs(seed: 1101);
        for (var i = 0; i < 3000; i++)
        {
            var text = inputs.Next();
            fixture.ClearLog();
            try
            {
                ConfigTools.LoadConfig(text);
            }
            catch (JsonException)
            {
                Assert.Contains("Corrupted config file. Check config.json.", fixture.Messages(LogLevel.Error));
                continue;
            }
            var config = Core.Config!;
            Assert.NotNull(config.GetDeserializedPropertyTree<ServicesFacadeConfig>(ServicesFacadeConfig.ConfigKey).servicesConfig);
            Assert.NotNull(config.GetDeserializedPropertyTree<LoggerOutputConfig>(LoggerConfiguratorConfigNode.ConfigKey).Categories);
            Assert.NotNull(config.GetDeserializedPropertyTree<DiagnosticsConfig>(DiagnosticsConfig.ConfigKey));
            Assert.NotNull(config.GetDeserializedPropertyTree<PluginsRemoteHandlerConfig>(PluginsRemoteHandlerConfig.ConfigKey));
            Assert.NotNull(config.GetDeserializedPropertyTree<ConfigTests.SampleNode>("sample"));
            PropertyTree.Parse(config.ToJson());
        }
    }

    [Fact]
    public void Patch_IsRefusedBeforeAnythingIsStored_OrStoredWholeAndApplied()
    {
        var inputs = new FuzzInputs(seed: 2202);
        var sample = Core.Config!.GetDeserializedPropertyTree<ConfigTests.SampleNode>("sample");
        _ = Log.Logger;
        for (var i = 0; i < 2000; i++)
        {
            var text = i % 2 == 0 ? inputs.NextUnder(i % 4 == 0 ? "sample" : "logger") : inputs.Next();
            // Stored patches cost a flush to disk each; every eighth is enough to cover storing.
            var permanent = i % 8 == 0;
            var before = Stored();
            fixture.ClearLog();

            ConfigTools.ApplyPatch(text, permanent);

            var refusals = fixture.Messages(LogLevel.Error).Concat(fixture.Messages(LogLevel.Warning)).ToList();
            if (refusals.Any(e => PatchRefusals.Any(e.StartsWith)))
                Assert.Equal(before, Stored());
            else if (permanent && !fixture.Logged("New patch is identical to currently applied one"))
                Assert.Equal((text, Ambrel.Utility.CryptographyUtility.MD5(text)), (Stored().Patch, Stored().PatchId));
            Log.Warning("still logging");
        }
        GC.KeepAlive(sample);
    }

    [Fact]
    public void StoredCounterPatch_ThatCannotBeRead_BlocksPatching_AndAnyOtherUndoesThePatch()
    {
        var inputs = new FuzzInputs(seed: 3303);
        ConfigTools.ApplyPatch("""{ "a": { "b": 2 } }""", permanent: true);
        var counterPath = fixture.PersistentPath(ConfigTools.LastCounterPatchFileName);
        for (var i = 0; i < 1500; i++)
        {
            // A new file each time: rewriting one in place makes the file system flush it.
            File.Delete(counterPath);
            File.WriteAllBytes(counterPath, i % 10 == 0 ? inputs.NextBytes() : System.Text.Encoding.UTF8.GetBytes(i % 2 == 0 ? inputs.NextUnder("a") : inputs.Next()));
            var before = Stored();
            fixture.ClearLog();

            ConfigTools.ApplyPatch("""{ "a": { "c": 3 } }""", permanent: false);

            if (fixture.Logged("Can't load last patch's counter-patch."))
                Assert.Equal(before, Stored());
            else
                Assert.Equal("3", Core.Config!.GetProperty("a/c")!.Value);
            ConfigTools.LoadConfig(Document);
        }
    }

    [Fact]
    public void LoggerNode_AlwaysBuildsAWorkingLogger_AndSurvivesPatches()
    {
        var inputs = new FuzzInputs(seed: 4404);
        for (var i = 0; i < 1500; i++)
        {
            try
            {
                ConfigTools.LoadConfig(inputs.NextUnder("logger"));
            }
            catch (JsonException)
            {
                continue;
            }
            fixture.Context.UseLogger(null);
            var logger = Log.Logger;
            Assert.NotEmpty(logger.OutputConfigurations);
            Ambrel.CrossPromo.BannerView.Show("info");
            Log.Warning("warning");
            Log.ErrorFormat("{0} {1} {2} {3}", "array", "form", "walks", "stack");

            ConfigTools.ApplyPatch(inputs.NextUnder("logger"), permanent: false);
            Log.Warning("after patch");
            fixture.ClearLog();
        }
    }

    private (string? Patch, string? Counter, string PatchId, string Hash) Stored()
    {
        string? Read(string name) => File.Exists(fixture.PersistentPath(name)) ? File.ReadAllText(fixture.PersistentPath(name)) : null;
        return (Read(ConfigTools.LastPatchFileName), Read(ConfigTools.LastCounterPatchFileName),
            Application.Preferences!.GetString(ConfigTools.LastPatchIdKey), Application.Preferences!.GetString(ConfigTools.PatchedConfigHashKey));
    }
}
