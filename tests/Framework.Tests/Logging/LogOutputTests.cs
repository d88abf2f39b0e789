using Ambrel;
using Ambrel.CrossPromo;
using Ambrel.Data;
using Ambrel.FilteredLogger;
using Ambrel.FilteredLogger.Output;
using Platform.Diagnostics;

namespace Framework.Tests.Logging;

public sealed class LogOutputTests : IDisposable
{
    private readonly FrameworkFixture fixture = new();
    private readonly StringWriter console = new();

    public LogOutputTests() => fixture.Context.StandardOutput = console;

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(Severity.Info, LogLevel.Info)]
    [InlineData(Severity.Warning, LogLevel.Warning)]
    [InlineData(Severity.Error, LogLevel.Error)]
    [InlineData(Severity.Info | Severity.Warning, null)]
    [InlineData(Severity.All, null)]
    [InlineData(Severity.None, null)]
    [InlineData((Severity)8, null)]
    public void BothOutputs_WriteExactlyOneSeverity_AndNothingForACombinedMask(Severity severity, LogLevel? level)
    {
        new EngineOutput().Log("text", 0, severity);
        new ConsoleOutput().Log("text", 0, severity);

        Assert.Equal(level is null ? [] : [(level.Value, "text")], fixture.Lines);
        Assert.Equal(level is null ? "" : "text" + Environment.NewLine, console.ToString());
    }

    [Fact]
    public void ChangedCategoryFilterOrPriority_CountsFromTheNextMessage()
    {
        var logger = new Logger([]);
        fixture.Context.UseLogger(logger);
        var entry = new CategoryConfig("Ambrel.CrossPromo", Severity.All);
        logger.AddConfig(new TestOutputConfig { DisableBuiltInOutput = true, OutputProviderType = typeof(EngineOutput), Categories = [entry, new CategoryConfig("Ambrel")] });
        BannerView.Show("first");

        entry.logTypeFilter = Severity.Error;
        BannerView.Show("with its call site");
        BannerView.CountMany(new CountingArg());
        entry.logTypeFilter = Severity.All;
        entry.minimumPriority = 3;
        BannerView.Show("low");
        BannerView.Show("high", priority: 3);

        Assert.Equal(["first", "high"], fixture.Messages(LogLevel.Info));
    }

    [Fact]
    public void ReplacedLogger_NoLongerFollowsTheNode()
    {
        ConfigTools.LoadConfig("""{ "logger": { "releaseBuildFilterSettings": { "typeFilter": 7 } } }""");
        var first = Log.Logger;
        var firstEntry = Assert.Single(first.OutputConfigurations);
        fixture.Context.UseLogger(null);
        var second = Log.Logger;
        var secondEntry = Assert.Single(second.OutputConfigurations);

        Core.Config!.Update(Ambrel.Data.PropertyTree.Parse("""{ "logger": { "releaseBuildFilterSettings": { "typeFilter": 4 } } }"""));

        Assert.Same(firstEntry, Assert.Single(first.OutputConfigurations));
        Assert.NotSame(secondEntry, Assert.Single(second.OutputConfigurations));
    }

    [Fact]
    public void UnknownOutputType_IsTheEnginesLog_WithOneWarningNamingTheFileAndTheOffset()
    {
        const string document = """{ "logger": { "releaseBuildFilterSettings": { "typeFilter": 7, "outputType": "Nowhere.Output" } } }""";
        ConfigTools.LoadConfig(document);

        Log.Warning("still logging");

        Assert.IsType<EngineOutput>(Assert.Single(Log.Logger.OutputConfigurations).output);
        var warning = Assert.Single(fixture.Messages(LogLevel.Warning), m => m.Contains("Nowhere.Output", StringComparison.Ordinal));
        Assert.Equal($"Core/config.json, byte {document.IndexOf("\"Nowhere", StringComparison.Ordinal)}: logger.releaseBuildFilterSettings.outputType \"Nowhere.Output\" names no log output; the engine's log takes its place.", warning);
        Assert.Contains("still logging", fixture.Messages(LogLevel.Warning));
    }
}
