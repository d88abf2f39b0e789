using Ambrel;
using Ambrel.CrossPromo;
using Ambrel.FilteredLogger;
using Platform.Diagnostics;

namespace Framework.Tests.Logging;

public sealed class LoggerTests : IDisposable
{
    private readonly FrameworkFixture fixture = new();
    private readonly Logger logger = new([]);

    public LoggerTests()
    {
        RecordingOutput.Clear();
        Log.Use(logger);
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void BuiltInOutputAlone_WritesEverySeverityToTheEngineLog()
    {
        Log.Info("i");
        Log.Warning("w");
        Log.ErrorFormat("e {0}", 1);

        Assert.Equal(["i"], fixture.Messages(LogLevel.Info));
        Assert.Equal(["w"], fixture.Messages(LogLevel.Warning));
        Assert.Equal(["e 1"], fixture.Messages(LogLevel.Error));
        Assert.True(logger.AutogenerateCategories);
    }

    [Fact]
    public void CategoryList_NarrowsOnlyTheCodeItNames_AndTheMostSpecificEntryWins()
    {
        logger.AddConfig(new TestOutputConfig
        {
            DisableBuiltInOutput = true,
            Categories =
            [
                new CategoryConfig("Ambrel", Severity.Warning | Severity.Error),
                new CategoryConfig("Ambrel.CrossPromo", Severity.All),
            ],
        });

        BannerView.Show("from cross-promo");
        Ambrel.Assets.CacheProbe.Load("from assets");
        Log.Info("from tests");

        Assert.Equal(["from cross-promo", "from tests"], RecordingOutput.Entries.Select(e => e.Text));
        Assert.Empty(fixture.Lines);
    }

    [Fact]
    public void MinimumPriority_RejectsLowerPriorities_EvenWhenTheSeverityPasses()
    {
        logger.AddConfig(new TestOutputConfig { Categories = [new CategoryConfig("Ambrel.CrossPromo.BannerView", Severity.All, minimumPriority: 5)] });

        BannerView.Show("low");
        BannerView.Show("high", priority: 5);

        Assert.Equal(["high"], RecordingOutput.Entries.Select(e => e.Text));
        Assert.Equal(5u, RecordingOutput.Entries[0].Priority);
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("Player.Prepare", true)]
    [InlineData("Framework", true)]
    public void ClassWithoutNamespace_MatchesOnlyTheBareClassName(string category, bool written)
    {
        logger.AddConfig(new TestOutputConfig { Categories = [new CategoryConfig(category, Severity.None)] });

        Player.Prepare("hello");

        Assert.Equal(written, RecordingOutput.Entries.Count == 1);
    }

    [Theory]
    [InlineData("Ambrel.CrossPromo.BannerView.Hide", "show lambda lambda async async spin cache")]
    [InlineData("Ambrel.CrossPromo.BannerView.Deferred", "show hide async async spin cache")]
    [InlineData("Ambrel.CrossPromo.BannerView.ShowAsync", "show hide lambda lambda spin cache")]
    [InlineData("Ambrel.CrossPromo.Carousel.Show", "show hide lambda lambda async async cache")]
    [InlineData("Ambrel.CrossPromo.BannerView", "spin cache")]
    [InlineData("Ambrel.Assets", "show hide lambda lambda async async spin")]
    public async Task CallSites_AreCategorisedByNamespaceClassAndMethod_EachOnItsOwn(string rejected, string written)
    {
        logger.AddConfig(new TestOutputConfig { Categories = [new CategoryConfig(rejected, Severity.None)] });

        // Twice, so that the second round is served by the cache of each site.
        for (var round = 0; round < 2; round++)
        {
            BannerView.Show("show");
            BannerView.Hide("hide");
            BannerView.Deferred("lambda")();
            await BannerView.ShowAsync("async");
            Carousel<string>.Show("spin");
            Ambrel.Assets.CacheProbe.Load("cache");
        }

        var expected = written.Split(' ');
        Assert.Equal([.. expected, .. expected], RecordingOutput.Entries.Select(e => e.Text));
    }

    [Fact]
    public void ExtraArguments_AreFormatted_NeverTakenForCallerInformation()
    {
        Log.InfoFormat("{0}", "a");
        Log.InfoFormat("{0} {1}", "a", "b");
        Log.InfoFormat("{0} {1} {2}", "a", "b", "c");
        Log.InfoFormat("{0} {1} {2} {3}", "a", "b", "c", "d");
        Log.InfoFormat(3u, "{0} {1} {2}", "a", "b", 7);
        Log.InfoFormat("{0} {1}", 1.5, (object)"x");
        Log.InfoFormat("{0}", (object?)null);
        Log.InfoFormat("{{plain}}");

        Assert.Equal(["a", "a b", "a b c", "a b c d", "a b 7", "1.5 x", "", "{plain}"], fixture.Messages(LogLevel.Info));
    }

    [Fact]
    public void CategoryRejection_FormatsNothing_WithOrWithoutACallSite()
    {
        var arg = new CountingArg();
        logger.AddConfig(new TestOutputConfig { DisableBuiltInOutput = true, Categories = [new CategoryConfig("Ambrel.CrossPromo", Severity.Warning)] });

        BannerView.Count(arg);
        BannerView.CountMany(arg);
        Assert.Equal(0, arg.Formatted);
        Assert.False(BannerView.CanShow());
        Assert.True(Log.CanDisplayLog(Severity.Info));

        logger.AutogenerateCategories = false;
        BannerView.Count(arg);
        BannerView.CountMany(arg);
        Assert.Equal(7, arg.Formatted);
        Assert.Equal(["arg arg arg", "arg arg arg arg"], RecordingOutput.Entries.Select(e => e.Text));
    }

    [Theory]
    // The frame is the call site's own method: named as the stack names it.
    [InlineData(typeof(BannerView), nameof(BannerView.Hide), "BannerView.cs", "Hide", "Ambrel.CrossPromo.BannerView.Hide")]
    // The site's method was inlined into a caller of another class: the class is found by the member,
    // preferring the one the file is named after.
    [InlineData(typeof(Player), nameof(Player.Prepare), "/src/CrossPromo/BannerView.cs", "Hide", "Ambrel.CrossPromo.BannerView.Hide")]
    [InlineData(typeof(Player), nameof(Player.Prepare), "/src/Misc.cs", "CountMany", "Ambrel.CrossPromo.BannerView.CountMany")]
    public void CallSiteClass_IsTheFramesUnlessTheSitesMethodWasInlined(Type frameType, string frameMethod, string file, string member, string expected)
    {
        var categories = CallSiteCategories.CategoriesOf(frameType.GetMethod(frameMethod)!, file, member);

        Assert.Equal(expected, categories[^1]);
    }

    [Fact]
    public void WithoutAutogeneratedCategories_CategoryListsDoNotApply()
    {
        logger.AutogenerateCategories = false;
        logger.AddConfig(new TestOutputConfig { Categories = [new CategoryConfig("Ambrel", Severity.None)] });

        BannerView.Show("passes");

        Assert.Single(RecordingOutput.Entries);
    }

    [Fact]
    public void ConfigurationsOfOneOutputType_ShareOneOutputObject()
    {
        var first = new TestOutputConfig();
        var second = new TestOutputConfig { TypeFilter = Severity.Error };

        logger.AddConfig(first);
        logger.AddConfig(second);

        Assert.Equal(1, RecordingOutput.Instances);
        Assert.Same(logger.OutputConfigurations[1].output, logger.OutputConfigurations[2].output);
    }

    [Fact]
    public void DisablingConfiguration_RemovesTheBuiltInOutput_UntilTheLastOneGoes()
    {
        var builtIn = logger.OutputConfigurations.Single();
        var first = new TestOutputConfig { DisableBuiltInOutput = true };
        var second = new TestOutputConfig { DisableBuiltInOutput = true, TypeFilter = Severity.Error };

        logger.AddConfig(first);
        logger.AddConfig(second);
        Assert.DoesNotContain(builtIn, logger.OutputConfigurations);
        Assert.Same(first, logger.DefaultOutputConfiguration!.config);

        logger.RemoveConfig(first);
        Assert.DoesNotContain(builtIn, logger.OutputConfigurations);
        Assert.Same(second, logger.DefaultOutputConfiguration!.config);

        logger.RemoveConfig(second);
        Assert.Equal([builtIn], logger.OutputConfigurations);
        Assert.Same(builtIn, logger.DefaultOutputConfiguration);

        Log.Warning("back");
        Assert.Equal(["back"], fixture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void FormatMessage_IsFormattedOncePerAcceptingOutput_AndNeverWhenNoneAccepts()
    {
        var arg = new CountingArg();
        logger.AddConfig(new TestOutputConfig { DisableBuiltInOutput = true, TypeFilter = Severity.Error });

        Log.InfoFormat("{0} {1} {2}", arg, arg, arg);
        Assert.Equal(0, arg.Formatted);

        logger.AddConfig(new TestOutputConfig { TypeFilter = Severity.Error });
        Log.ErrorFormat("{0} {1} {2}", arg, arg, arg);
        Assert.Equal(6, arg.Formatted);
        Assert.Equal(["arg arg arg", "arg arg arg"], RecordingOutput.Entries.Select(e => e.Text));
    }

    [Fact]
    public void MessageBuilder_RunsOnlyForAcceptingOutputs()
    {
        var built = 0;
        logger.AddConfig(new TestOutputConfig { DisableBuiltInOutput = true, TypeFilter = Severity.Warning });

        Log.Info(() => $"built {++built}");
        Log.Warning(() => $"built {++built}");

        Assert.Equal(1, built);
        Assert.Equal(["built 1"], RecordingOutput.Entries.Select(e => e.Text));
    }

    [Fact]
    public void AddingTheSameConfigurationTwice_WarnsAndChangesNothing()
    {
        var config = new TestOutputConfig();
        logger.AddConfig(config);

        logger.AddConfig(config);

        Assert.Equal(2, logger.OutputConfigurations.Count);
        Assert.Contains("You are trying to load already loaded config.", fixture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void DuplicateCategories_AreReportedOnce_AndTheFirstAfterSortingWins()
    {
        logger.AddConfig(new TestOutputConfig
        {
            Categories =
            [
                new CategoryConfig("Ambrel"),
                new CategoryConfig("Ambrel.CrossPromo", Severity.None),
                new CategoryConfig("Ambrel.CrossPromo", Severity.All),
                new CategoryConfig("Ambrel"),
            ],
        });

        var warning = Assert.Single(fixture.Messages(LogLevel.Warning));
        Assert.Equal(
            $"Output config '{typeof(TestOutputConfig).FullName}' contains duplicate categories:\nAmbrel.CrossPromo\nAmbrel\n" +
            "First found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.",
            warning);
        var sorted = logger.OutputConfigurations[1].sortedCategories;
        Assert.Equal(["Ambrel.CrossPromo", "Ambrel"], sorted.Select(c => c.category));
        Assert.Equal(Severity.None, sorted[0].logTypeFilter);
    }

    [Theory]
    [InlineData(typeof(BannerView), "Show", new[] { "Ambrel", "Ambrel.CrossPromo", "Ambrel.CrossPromo.BannerView", "Ambrel.CrossPromo.BannerView.Show" })]
    [InlineData(typeof(Player), "Prepare", new[] { "Player" })]
    [InlineData(typeof(List<int>), "Add", new[] { "System", "System.Collections", "System.Collections.Generic", "System.Collections.Generic.List", "System.Collections.Generic.List.Add" })]
    public void Categories_AreTheDottedPrefixesOfTheCaller(Type type, string method, string[] expected) =>
        Assert.Equal(expected, Logger.BuildCategories(type, method));

    [Fact]
    public void CanDisplayLog_TestsTheDefaultOrTheNamedConfiguration()
    {
        var errorsOnly = new TestOutputConfig { DisableBuiltInOutput = true, TypeFilter = Severity.Error };
        Assert.True(Log.CanDisplayLog(Severity.Info));

        logger.AddConfig(errorsOnly);

        Assert.False(Log.CanDisplayLog(Severity.Info));
        Assert.True(Log.CanDisplayLog(errorsOnly, Severity.Error));
        Assert.True(Log.CanDisplayLog(new TestOutputConfig { TypeFilter = Severity.None }, Severity.Info));
    }

    [Theory]
    [InlineData(true, false, true, 5)]
    [InlineData(false, true, false, 2)]
    [InlineData(true, true, true, 7)]
    public void SeverityFilter_IsTheMaskOfTheFlags(bool info, bool warning, bool error, int mask)
    {
        Assert.Equal(mask, CategoryConfig.EvaluateSeverityFilter(info, warning, error));
        Assert.Equal(mask, CategoryConfig.EvaluateSeverityFilter([info, warning, error]));
    }
}
