using Ambrel;

namespace Framework.Tests.Services;

/// <summary>Where the test services write what happened to them, in order.</summary>
public static class Journal
{
    public static readonly List<string> Events = new();
}

public abstract class JournalService : CoreService
{
    protected override bool OnInitialize()
    {
        Journal.Events.Add("init " + GetType().Name);
        return true;
    }

    protected override void OnDeinitialize() => Journal.Events.Add("deinit " + GetType().Name);
}

public sealed class BaseService : JournalService;

[RequiredServices(typeof(BaseService))]
public sealed class DependentService : JournalService;

[InitializeAfterServices(typeof(DependentService), typeof(MissingOptionalService))]
public sealed class LateService : JournalService;

/// <summary>Never registered: an optional dependency that is absent.</summary>
public sealed class MissingOptionalService : JournalService;

[RequiredServices(typeof(SelfRequiringService))]
public sealed class SelfRequiringService : JournalService;

[RequiredServices(typeof(PairTwoService))]
public sealed class PairOneService : JournalService;

[RequiredServices(typeof(PairOneService))]
public sealed class PairTwoService : JournalService;

[RequiredServices("Framework.Tests.Services.NowhereService")]
public sealed class NeedsMissingService : JournalService;

public sealed class FailingService : CoreService
{
    protected override bool OnInitialize() => false;
}

[ServiceInitializationConfiguration(false)]
public sealed class ToleratedFailingService : CoreService
{
    protected override bool OnInitialize() => false;
}

/// <summary>Finishes its start only when a test says so.</summary>
public sealed class SlowService : AsyncCoreService
{
    public static SlowService? Current;

    public void Finish(bool result) => OnInitializationFinished(result);

    protected override void OnInitialize()
    {
        Current = this;
        Journal.Events.Add("init SlowService");
    }

    protected override void OnDeinitialize()
    {
        Journal.Events.Add("deinit SlowService");
        OnDeinitialized();
    }
}

[ServiceIdentifyingType]
[ServiceTypeKey("testKindType", typeof(DefaultKindService))]
public interface ITestKindService : ICoreServiceBase;

public sealed class DefaultKindService : JournalService, ITestKindService;

public sealed class OtherKindService : JournalService, ITestKindService;

/// <summary>Remote parameters held in memory.</summary>
public sealed class MemoryRemoteConfig : IRemoteConfigSource
{
    public Dictionary<string, string> Values { get; } = new();

    public event Action? RemoteConfigDownloaded;

    public string GetString(string key) => Values.GetValueOrDefault(key, "");

    public void Download(string key, string value)
    {
        Values[key] = value;
        RemoteConfigDownloaded?.Invoke();
    }
}
