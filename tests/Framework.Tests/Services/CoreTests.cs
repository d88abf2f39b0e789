using Ambrel;
using Ambrel.Data;
using Ambrel.FilteredLogger;
using Ambrel.Utility;
using Platform.Diagnostics;

namespace Framework.Tests.Services;

public sealed class CoreTests : IDisposable
{
    private readonly FrameworkFixture fixture = new("{}");
    private readonly List<string> lifecycle = new();

    public CoreTests()
    {
        Journal.Events.Clear();
    }

    public void Dispose() => fixture.Dispose();

    private void Use(params Type[] services)
    {
        // The fixture's run is fresh: its framework knows no service class but these.
        foreach (var service in services)
            CoreServiceRegistry.Register(service);
        Core.InitializationSucceeded += () => lifecycle.Add("succeeded");
        Core.InitializationFailed += () => lifecycle.Add("failed");
        Core.WillDeinitialize += () => lifecycle.Add("will deinitialize");
        Core.Deinitialized += () => lifecycle.Add("deinitialized");
    }

    private IEnumerable<string> InitializeLines() =>
        fixture.Messages(LogLevel.Info).Where(m => m.StartsWith("Initialize service of type", StringComparison.Ordinal));

    [Fact]
    public void Services_StartInDependencyOrder_AndTheCallbackRunsAfterTheEvent()
    {
        Use(typeof(LateService), typeof(DependentService), typeof(BaseService));
        Assert.Null(Core.GetService<BaseService>());

        Core.Initialize(() => lifecycle.Add("callback"));

        Assert.Equal(["init BaseService", "init DependentService", "init LateService"], Journal.Events);
        Assert.Equal(
            ["Initialize service of type 'Framework.Tests.Services.BaseService'", "Initialize service of type 'Framework.Tests.Services.DependentService'",
             "Initialize service of type 'Framework.Tests.Services.LateService'"],
            InitializeLines());
        Assert.Contains("Will initialize service synch: Framework.Tests.Services.BaseService", fixture.Messages(LogLevel.Info));
        Assert.Contains("'Core' initialization finished with success.", fixture.Messages(LogLevel.Info));
        Assert.Equal(["succeeded", "callback"], lifecycle);
        Assert.True(Core.IsInitialized);
        Assert.IsType<DependentService>(Core.GetService<DependentService>());
        Assert.IsType<BaseService>(Core.GetService<JournalService>());
        Assert.Null(Core.GetService<ITestKindService>());
    }

    [Theory]
    [InlineData(typeof(SelfRequiringService), null)]
    [InlineData(typeof(PairOneService), typeof(PairTwoService))]
    public void ServiceCycle_FailsTheStart_BeforeAnyServiceRuns(Type first, Type? second)
    {
        Use(second is null ? [typeof(BaseService), first] : [typeof(BaseService), first, second]);

        Core.Initialize();

        Assert.Empty(Journal.Events);
        Assert.Contains(fixture.Messages(LogLevel.Error),
            m => m.StartsWith("Core initialization failed. Cyclic dependency between services found. Details can be found in inner exception:\n'", StringComparison.Ordinal));
        Assert.Equal(["failed"], lifecycle);
        Assert.False(Core.IsInitialized || Core.IsInitializing);
    }

    [Fact]
    public void MissingRequiredService_FailsTheStartWithTheServicesNamed()
    {
        Use(typeof(BaseService), typeof(NeedsMissingService));

        Core.Initialize();

        Assert.Empty(Journal.Events);
        Assert.Contains(
            "Cannot Initialize Core. Services required by 'Framework.Tests.Services.NeedsMissingService' are not set up correctly." +
            "\nMissing required services: 'Framework.Tests.Services.NowhereService', " +
            "\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services.",
            fixture.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("", "init DefaultKindService")]
    [InlineData("Framework.Tests.Services.OtherKindService", "init OtherKindService")]
    public void ConfigurableKind_TakesTheConfiguredTypeOrItsDefault(string configured, string expected)
    {
        Use(typeof(DefaultKindService), typeof(OtherKindService));
        ConfigTools.LoadConfig($$"""{ "servicesFacade": { "servicesConfig": { "testKindType": "{{configured}}" } } }""");

        Core.Initialize();

        Assert.Equal([expected], Journal.Events);
    }

    [Theory]
    [InlineData("Nowhere.UnknownService",
        "The reflected type Nowhere.UnknownService was not found in Assembly. This might have happened because of namespace change. Please verify your 'Services Facade Config'")]
    [InlineData("Framework.Tests.Services.BaseService",
        "'Framework.Tests.Services.BaseService' is not an implementation of 'Framework.Tests.Services.ITestKindService'. Invalid 'Services Facade Config'.")]
    public void BadConfiguredType_FailsTheStart(string configured, string message)
    {
        Use(typeof(BaseService), typeof(DefaultKindService));
        ConfigTools.LoadConfig($$"""{ "servicesFacade": { "servicesConfig": { "testKindType": "{{configured}}" } } }""");

        Core.Initialize();

        Assert.Empty(Journal.Events);
        Assert.Contains(message, fixture.Messages(LogLevel.Error));
        Assert.Equal(["failed"], lifecycle);
    }

    [Fact]
    public void FailedService_FailsTheStartThere_UnlessItsFailureIsTolerated()
    {
        Use(typeof(BaseService), typeof(ToleratedFailingService), typeof(FailingService), typeof(DependentService));

        Core.Initialize();

        Assert.Equal(["init BaseService"], Journal.Events);
        Assert.Contains("Core initialization failed. Service that failed to initialize is 'Framework.Tests.Services.FailingService'", fixture.Messages(LogLevel.Error));
        Assert.Equal(["failed"], lifecycle);
    }

    [Fact]
    public void IgnoredFailureTypes_LetTheStartGoOn()
    {
        Use(typeof(FailingService), typeof(BaseService));
        ConfigTools.LoadConfig("""{ "servicesFacade": { "ignoredInitializationFailureTypes": [ "Framework.Tests.Services.FailingService" ] } }""");

        Core.Initialize();

        Assert.Equal(["succeeded"], lifecycle);
        Assert.Equal(["init BaseService"], Journal.Events);
    }

    [Fact]
    public void TearDown_RunsInReverseStartOrder_AndKeepsInstancesForTheNextStart()
    {
        Use(typeof(LateService), typeof(DependentService), typeof(BaseService));
        Core.Initialize();
        var first = Core.GetService<BaseService>();
        Journal.Events.Clear();

        Core.Deinitialize(() => lifecycle.Add("callback"));

        Assert.Equal(["deinit LateService", "deinit DependentService", "deinit BaseService"], Journal.Events);
        Assert.Equal(["succeeded", "will deinitialize", "deinitialized", "callback"], lifecycle);
        Assert.False(Core.IsInitialized);

        Core.Initialize();
        Assert.Same(first, Core.GetService<BaseService>());
    }

    [Fact]
    public void ShutDownWithClearedInstances_EmptiesTheSlots_AndDestroysTheFrameworkScene()
    {
        Use(typeof(FrameHostService), typeof(LoggerConfiguratorService));
        var rootObject = fixture.Engine.CreateObject("framework scene object");
        Core.Initialize();
        Assert.NotNull(Core.FrameHost);
        Assert.NotNull(Core.LoggerConfigurator);

        Core.ShutDown(clearServiceInstances: true);
        fixture.Engine.RunFrame(1 / 60.0);

        Assert.Null(Core.FrameHost);
        Assert.Null(Core.LoggerConfigurator);
        Assert.Null(Core.GetService<FrameHostService>());
        Assert.True(rootObject.IsDestroyed);
    }

    [Fact]
    public void SecondInitializeWhileStarting_WarnsOnce_AndStartsOnce()
    {
        Use(typeof(BaseService), typeof(SlowService), typeof(DependentService));

        Core.Initialize();
        Core.Initialize();
        Assert.True(Core.IsInitializing);
        Assert.Equal(["init BaseService", "init SlowService"], Journal.Events);
        Assert.Contains("Will initialize service async: Framework.Tests.Services.SlowService", fixture.Messages(LogLevel.Info));

        SlowService.Current!.Finish(true);

        Assert.Equal(["init BaseService", "init SlowService", "init DependentService"], Journal.Events);
        Assert.Equal(["succeeded"], lifecycle);
        Assert.Equal(1, fixture.Count("Core is in process of initialization. Cannot Initialize it again until current initialization process fails or until it's deinitialized."));

        Core.Initialize();
        Assert.Equal(1, fixture.Count("Core is already initialized. Cannot initialize it again until it's deinitialized."));
    }

    [Fact]
    public void AsyncServiceFailure_FailsTheStart()
    {
        Use(typeof(SlowService), typeof(BaseService));
        Core.Initialize();

        SlowService.Current!.Finish(false);

        Assert.Equal(["failed"], lifecycle);
        Assert.False(Core.IsInitializing);
    }

    [Fact]
    public void ServiceGuards_RefuseADoubleStartAndAStopOfAStoppedService()
    {
        var service = new BaseService();

        service.Deinitialize();
        service.Initialize();
        service.Initialize();

        Assert.Equal(
            ["Cannot deinitialize service of type 'Framework.Tests.Services.BaseService'. It is not initialized.",
             "Cannot initialize service of type 'Framework.Tests.Services.BaseService'. It's already initialized."],
            fixture.Messages(LogLevel.Error));
    }

    [Fact]
    public void BackRequest_GoesToTheFirstHandlerThatTakesIt()
    {
        var handler = new BackHandler();
        Assert.False(Core.RequestBack());

        Core.AddBackRequestHandler(handler);

        Assert.True(Core.RequestBack());
        Assert.Equal(1, handler.Calls);
    }

    private sealed class BackHandler : IBackRequestHandler
    {
        public int Calls;

        public bool OnBackRequested()
        {
            Calls++;
            return true;
        }
    }
}
