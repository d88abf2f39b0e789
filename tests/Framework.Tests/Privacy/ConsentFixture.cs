using Ambrel;
using Ambrel.Privacy;
using Device.Android;
using Platform.Core;
using Platform.Threading;

namespace Framework.Tests.Privacy;

/// <summary>
/// A framework fixture whose configuration holds the given consent node, with the main thread's
/// context installed so that asks resume at the next frame as in the game.
/// </summary>
public sealed class ConsentFixture : IDisposable
{
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;

    public ConsentFixture(string consentNode, DeviceProfile? profile = null)
    {
        Framework = new FrameworkFixture($$"""{ "consent": {{consentNode}} }""");
        if (profile is not null)
            Device.Profile = profile;
        MainThreadContext.For(Framework.Engine).Install();
    }

    public FrameworkFixture Framework { get; }

    public AndroidDevice Device => AndroidDevice.For(Framework.Engine);

    public List<(ConsentType Type, ConsentStatus Status)> Events { get; } = new();

    /// <summary>The events of the types a view decides (the advertising identifier follows the platform).</summary>
    public IEnumerable<(ConsentType Type, ConsentStatus Status)> ViewEvents => Events.Where(e => e.Type != ConsentType.AdvertisingIdentifier);

    /// <summary>A fresh, initialised consent service whose events land in <see cref="Events"/>.</summary>
    public ConsentService StartService()
    {
        var service = new ConsentService();
        service.ConsentStatusChanged += (type, status) => Events.Add((type, status));
        service.Initialize();
        return service;
    }

    /// <summary>Runs frames until the task has completed.</summary>
    public T Await<T>(Task<T> task, int maximumFrames = 30)
    {
        for (var i = 0; i < maximumFrames && !task.IsCompleted; i++)
            Framework.Engine.RunFrame(1 / 60.0);
        Assert.True(task.IsCompleted, "The task did not complete within the frames allowed.");
        return task.GetAwaiter().GetResult();
    }

    public void RunFrames(int count) => Framework.Engine.RunFrames(count);

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(previousContext);
        Framework.Dispose();
    }

    /// <summary>A consent node with the given rows, in the configuration's JSON form.</summary>
    public static string Node(string rows, string storage = "Ambrel.Privacy.PreferencesConsentStatusData", string management = "") =>
        $$"""{ "consentTypeViewConfigurations": [{{rows}}], "consentStatusDataTypeName": "{{storage}}", "consentManagementViewTypeName": "{{management}}" }""";

    public static string Row(string types, Type view, bool automatic = false) =>
        $$"""{ "consentType": "{{types}}", "consentViewTypeName": "{{view.FullName}}", "askForConsentAutomatically": {{(automatic ? "true" : "false")}} }""";
}

/// <summary>What the test views of a run were shown, in order; the service makes views by type name, so they find the journal through the run they show in.</summary>
public sealed class ViewJournal(Engine engine)
{
    public Engine Engine { get; } = engine;

    public static List<(string View, IReadOnlyList<ConsentState> States)> Shown => Engine.Required.GetSystem<ViewJournal>().Entries;

    private List<(string View, IReadOnlyList<ConsentState> States)> Entries { get; } = new();
}

/// <summary>Grants every type it is shown.</summary>
public sealed class GrantingView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.All;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates)
    {
        ViewJournal.Shown.Add((nameof(GrantingView), consentsStates));
        return Task.FromResult(new ConsentViewResult(consentsStates.Select(s => s with { ConsentStatus = ConsentStatus.Granted }).ToList()));
    }
}

/// <summary>Answers with the states it was given.</summary>
public sealed class EchoView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.All;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates)
    {
        ViewJournal.Shown.Add((nameof(EchoView), consentsStates));
        return Task.FromResult(new ConsentViewResult(consentsStates.ToList()));
    }
}

/// <summary>Supports the privacy policy only.</summary>
public sealed class NarrowView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.PrivacyPolicy;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates)
    {
        ViewJournal.Shown.Add((nameof(NarrowView), consentsStates));
        return Task.FromResult(new ConsentViewResult(consentsStates.ToList()));
    }
}

/// <summary>Statuses in memory, counting the saves; made by type name, so the statuses are the run's.</summary>
public sealed class MemoryStorage : IConsentStatusData
{
    public static Dictionary<ConsentType, ConsentStatus> Statuses => Record.Statuses;

    public static int Saves => Record.Saves;

    private static Memory Record => Engine.Required.GetSystem<Memory>();

    public Task WaitForInitialization() => Task.CompletedTask;

    public ConsentStatus GetConsentStatus(ConsentType consentType) => Statuses.GetValueOrDefault(consentType);

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) => Statuses[consentType] = consentStatus;

    public Task<bool> SaveConsentStatuses()
    {
        Record.Saves++;
        return Task.FromResult(true);
    }

    public sealed class Memory(Engine engine)
    {
        public Engine Engine { get; } = engine;

        public Dictionary<ConsentType, ConsentStatus> Statuses { get; } = new();

        public int Saves { get; set; }
    }
}
