using Ambrel;
using Ambrel.Data;
using Ambrel.FilteredLogger;
using Ambrel.FilteredLogger.Output;
using Platform.Diagnostics;

namespace Framework.Tests.Logging;

public sealed class LoggerConfigurationTests : IDisposable
{
    private FrameworkFixture fixture = null!;

    public void Dispose() => fixture.Dispose();

    private Logger BuildLogger(string configText)
    {
        fixture = new FrameworkFixture(configText);
        return Log.Logger;
    }

    [Fact]
    public void ConsoleNodeWithWarningMask_SendsWarningsAndErrorsToStandardOutputOnly()
    {
        var logger = BuildLogger("""
            { "logger": { "releaseBuildFilterSettings": { "outputType": "Ambrel.FilteredLogger.Output.ConsoleOutput", "typeFilter": 6 } } }
            """);
        var console = new StringWriter();
        fixture.Context.StandardOutput = console;

        Log.Info("info");
        Log.Warning("warning");
        Log.Error("error");

        Assert.Equal("warning\nerror\n", console.ToString().Replace("\r\n", "\n"));
        Assert.DoesNotContain(fixture.Lines, l => l.Message is "info" or "warning" or "error");
        Assert.IsType<ConsoleOutput>(Assert.Single(logger.OutputConfigurations).output);
    }

    [Fact]
    public void AbsentNode_TakesDefaults_AndReplacesTheBuiltInOutputWithItsOwnEngineOutput()
    {
        var logger = BuildLogger("{}");

        var entry = Assert.Single(logger.OutputConfigurations);
        Assert.IsType<LoggerOutputConfig>(entry.config);
        Assert.IsType<EngineOutput>(entry.output);
        Assert.True(logger.AutogenerateCategories);
        Assert.True(fixture.Logged("Could not find property tree data under logger. Defaulting values!"));
    }

    [Fact]
    public void CustomCategoryRepeatingAPredefinedOne_WarnsAndThePredefinedEntryWins()
    {
        var logger = BuildLogger("""
            { "logger": {
                "predefinedCategories": { "name": "Predefined Categories", "categories": [ { "category": "Ambrel", "logTypeFilter": 4 } ] },
                "customCategories": [ { "category": "Ambrel", "logTypeFilter": 7 } ] } }
            """);

        Assert.Contains(fixture.Messages(LogLevel.Warning), m => m.Contains("contains duplicate categories:\nAmbrel\n", StringComparison.Ordinal));
        Assert.Equal(Severity.Error, Assert.Single(logger.OutputConfigurations[0].sortedCategories).logTypeFilter);
    }

    [Fact]
    public void FormerOutputName_IsRewrittenWhenTheNodeIsValidated()
    {
        var logger = BuildLogger("""{ "logger": { "releaseBuildFilterSettings": { "outputType": "FilteredLogger.Output.EngineOutput" } } }""");

        var node = Assert.IsType<LoggerOutputConfig>(logger.OutputConfigurations[0].config);
        Assert.Equal("Ambrel.FilteredLogger.Output.EngineOutput", node.releaseBuildFilterSettings.outputType);
    }

    [Fact]
    public void ExternalUpdate_ReappliesTheMasks_WithoutASecondOutputObject()
    {
        var logger = BuildLogger("""{ "logger": { "releaseBuildFilterSettings": { "typeFilter": 7 } } }""");
        var output = logger.OutputConfigurations[0].output;

        Core.Config!.Update(PropertyTree.Parse("""{ "logger": { "releaseBuildFilterSettings": { "typeFilter": 4, "autogenerateCategories": false } } }"""));
        Log.Warning("hidden");
        Log.Error("shown");

        var entry = Assert.Single(logger.OutputConfigurations);
        Assert.Same(output, entry.output);
        Assert.False(logger.AutogenerateCategories);
        Assert.DoesNotContain("hidden", fixture.Messages(LogLevel.Warning));
        Assert.Contains("shown", fixture.Messages(LogLevel.Error));
    }
}
