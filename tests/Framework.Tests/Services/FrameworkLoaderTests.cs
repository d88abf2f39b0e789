using Ambrel;
using Ambrel.Data;
using Ambrel.Utility;
using Platform.Diagnostics;

namespace Framework.Tests.Services;

public sealed class FrameworkLoaderTests : IDisposable
{
    private readonly FrameworkFixture fixture = new(loadConfig: false);

    public void Dispose() => fixture.Dispose();

    private static string ShipPackedConfig()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Packed", "Core", "config.json");
        var target = Path.Combine(Application.StreamingAssetsPath, "Core", "config.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(source, target, overwrite: true);
        return File.ReadAllText(target);
    }

    [Fact]
    public void ProgramLoad_StartsTheFrameworkFromThePackedConfiguration()
    {
        var text = ShipPackedConfig();

        FrameworkLoader.OnProgramLoad(fixture.Engine, CryptographyUtility.MD5(text));

        Assert.True(Core.IsInitialized);
        Assert.True(ConfigTools.IsHashValid);
        Assert.True(ThreadUtility.IsMainThread);
        Assert.NotNull(Core.LoggerConfigurator);
        Assert.NotNull(Core.FrameHost);
        Assert.IsType<Ambrel.Assets.AssetsService>(Core.Assets);
        Assert.Same(Core.Assets, Core.GetService<IAssetsService>());
        Assert.IsType<PluginsRemoteConfigHandler>(Core.RemoteConfigHandler);
        Assert.Equal(
            ["Initialize service of type 'Ambrel.FilteredLogger.LoggerConfiguratorService'", "Initialize service of type 'Ambrel.FrameHostService'",
                "Initialize service of type 'Ambrel.Privacy.ConsentService'", "Initialize service of type 'Ambrel.Assets.AssetsService'",
                "Initialize service of type 'Ambrel.CrossPromo.CrossPromoService'"],
            fixture.Messages(LogLevel.Info).Where(m => m.StartsWith("Initialize service", StringComparison.Ordinal)));
        Assert.Contains("'Core' initialization finished with success.", fixture.Messages(LogLevel.Info));

        var ran = false;
        new Thread(() => ThreadUtility.ExecuteOnMainThread(() => ran = true)).Start();
        fixture.RunUntil(() => ran);
    }

    [Fact]
    public void RemotePatch_IsAppliedOnceTheFrameworkHasStarted_AndWhenANewOneArrives()
    {
        var remote = new MemoryRemoteConfig();
        remote.Values["CORE_CONFIG_DIFF"] = """{ "diagnostics": { "throwExceptions": true } }""";
        fixture.Context.RemoteConfigFallback = remote;
        var text = ShipPackedConfig();

        FrameworkLoader.OnProgramLoad(fixture.Engine, CryptographyUtility.MD5(text));

        Assert.Equal("true", Core.Config!.GetProperty("diagnostics/throwExceptions")!.Value);
        Assert.True(File.Exists(fixture.PersistentPath("lastPatch.json")));

        remote.Download("CORE_CONFIG_DIFF", """{ "diagnostics": { "extra": 1 } }""");

        Assert.Equal("false", Core.Config!.GetProperty("diagnostics/throwExceptions")!.Value);
        Assert.Equal("1", Core.Config!.GetProperty("diagnostics/extra")!.Value);
    }

    [Fact]
    public void CorruptPackedDocument_LeavesTheFrameworkUnstarted_TheLoggerWorking_AndTheStoredPatchInPlace()
    {
        var target = Path.Combine(Application.StreamingAssetsPath, "Core", "config.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "{ \"servicesFacade\": ");
        File.WriteAllText(fixture.PersistentPath("lastPatch.json"), "{}");
        var failed = false;
        Core.InitializationFailed += () => failed = true;

        FrameworkLoader.OnProgramLoad(fixture.Engine, "");
        Log.Warning("still logging");

        Assert.True(failed);
        Assert.False(Core.IsInitialized);
        Assert.Contains("Corrupted config file. Check config.json.", fixture.Messages(LogLevel.Error));
        Assert.Contains("still logging", fixture.Messages(LogLevel.Warning));
        Assert.True(File.Exists(fixture.PersistentPath("lastPatch.json")));
    }

    [Fact]
    public void EditedPackedDocument_IsFlaggedButStillLoaded()
    {
        ShipPackedConfig();

        FrameworkLoader.OnProgramLoad(fixture.Engine, "00000000000000000000000000000000");

        Assert.False(ConfigTools.IsHashValid);
        Assert.True(Core.IsInitialized);
    }
}
