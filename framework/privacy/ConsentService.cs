using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Ambrel.Privacy;

/// <summary>
/// The framework service that owns the user's privacy consents. It asks through the configured
/// views, one after another in <see cref="ConsentPriority"/> order, applies and stores the answers,
/// and raises <see cref="ConsentStatusChanged"/> for every status that changed. At start it asks for
/// the types configured for automatic asking that are still undecided.
/// </summary>
/// <remarks>
/// Main thread only: the asynchronous steps resume on the main thread's synchronisation context.
/// Two asks started at once are not serialised against each other.
/// </remarks>
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
public sealed class ConsentService : CoreService, IConsentService
{
    /// <summary>The order in which views are shown: a view sorts by the first of these types it asks for.</summary>
    public static readonly IReadOnlyList<ConsentType> ConsentPriority =
        [ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.Over16YearsOld, ConsentType.AdvertisingIdentifier];

    private const string ServiceName = nameof(ConsentService);
    private const string ConfigNodeName = nameof(ConsentConfigNode);
    private const string NotSetUpError = "Consent service is not set up.";

    private readonly IReadOnlyList<ConsentType> consentTypeValues = ConsentTypes.Singles;
    private readonly List<ConsentViewEntry> consentViewsInfo = new();
    private ConsentConfigNode? configNode;
    private ConsentStatusController? consentStatusController;
    private ConsentType supportedConsentTypes;
    private ConsentViewEntry? consentConfigurationView;

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public ConsentType SupportedConsentTypes => supportedConsentTypes;

    /// <summary>The views in asking order, with the types each is configured to ask for.</summary>
    public IReadOnlyList<(string ViewName, ConsentType Types)> Views => consentViewsInfo.Select(v => (v.Name, v.Mask)).ToArray();

    public ConsentStatusController? StatusController => consentStatusController;

    /// <summary>The automatic ask started at initialisation; completes when it has finished.</summary>
    public Task AutomaticAsk { get; private set; } = Task.CompletedTask;

    protected override bool OnInitialize()
    {
        var config = Core.Config;
        if (config is null || !config.ContainsPropertyTreeKey(ConsentConfigNode.ConfigKey))
        {
            Log.ErrorFormat("'{0}' is not set up. This is required for {1} to work.", ConfigNodeName, ServiceName);
            return true;
        }
        configNode = config.GetDeserializedPropertyTree<ConsentConfigNode>(ConsentConfigNode.ConfigKey);
        consentStatusController = CreateController(configNode.consentStatusDataTypeName);
        consentStatusController.ConsentStatusChanged += OnControllerStatusChanged;
        BuildViews(configNode);
        AutomaticAsk = RunAutomaticAsk();
        return true;
    }

    /// <summary>Makes the status controller; tests replace it to leave out the platform source.</summary>
    internal Func<string, ConsentStatusController> CreateController { get; set; } = name => new ConsentStatusController(name);

    protected override void OnDeinitialize()
    {
        consentViewsInfo.Clear();
        consentConfigurationView = null;
        supportedConsentTypes = ConsentType.None;
        if (consentStatusController is not null)
        {
            consentStatusController.ConsentStatusChanged -= OnControllerStatusChanged;
            consentStatusController.Detach();
        }
    }

    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        if (!ConsentTypes.IsSingle(consentType))
        {
            Log.WarningFormat("{0} {1} invalid '{2}'. {1} method does not support '{2}' parameter in form of bitmask.", ServiceName, nameof(GetConsentStatus), "consentType");
            return ConsentStatus.Unknown;
        }
        return consentStatusController?.GetConsentStatus(consentType) ?? ConsentStatus.Unknown;
    }

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        foreach (var type in ConsentTypes.In(consentType))
            consentStatusController?.SetConsentStatus(type, consentStatus);
    }

    /// <summary>Each single type with its current status.</summary>
    public Dictionary<ConsentType, ConsentStatus> GetConsentStatuses() =>
        consentTypeValues.ToDictionary(t => t, t => consentStatusController?.GetConsentStatus(t) ?? ConsentStatus.Unknown);

    /// <summary>One state per single type of the mask, ascending.</summary>
    public List<ConsentState> GetConsentStatuses(ConsentType consentTypeMask) =>
        ConsentTypes.In(consentTypeMask).Select(t => new ConsentState(t, consentStatusController?.GetConsentStatus(t) ?? ConsentStatus.Unknown)).ToList();

    public async Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        var unsupported = consentType & ~supportedConsentTypes;
        if (unsupported != ConsentType.None)
        {
            Log.ErrorFormat("{0} {1} unable to ask for consent of type '{2}'. Supported consent types are '{3}'. Configure consent views for missing types in '{4}'.",
                ServiceName, nameof(AskForConsentAsync), unsupported, supportedConsentTypes, ConfigNodeName);
            return new ConsentViewResult("Unable to ask for consent. Unsupported consent type.");
        }
        if (consentStatusController is null)
            return new ConsentViewResult(NotSetUpError);
        await consentStatusController.WaitForInitialization();
        var snapshot = GetConsentStatuses();
        var collected = new List<ConsentState>();
        foreach (var entry in consentViewsInfo.ToArray())
        {
            if ((entry.Mask & consentType) == ConsentType.None)
                continue;
            Log.InfoFormat("{0} {1} for type {2} using view {3}.", ServiceName, nameof(AskForConsentAsync), entry.Mask, entry.Name);
            var view = entry.Create();
            var missing = entry.Mask & ~view.SupportedConsentTypes;
            if (missing != ConsentType.None)
            {
                Log.ErrorFormat("{0} {1} '{2}' does not support consent types '{3}'. Asking for consent type '{4}' failed. Fix configuration in '{5}'.",
                    ServiceName, nameof(AskForConsentAsync), entry.Name, missing, entry.Mask, ConfigNodeName);
                return new ConsentViewResult("Configuration error. Invalid consent type for view.");
            }
            var result = await view.Show(GetConsentStatuses(entry.Mask));
            Log.Info(() => DescribeResult(entry, result));
            if (result.HasError)
                return new ConsentViewResult(result.Error!);
            collected.AddRange(result.ConsentsStates ?? []);
        }
        ApplyConsentStatusChanges(collected, snapshot);
        return new ConsentViewResult(collected);
    }

    public async Task<ConsentViewResult> OpenConsentManagementAsync()
    {
        if (consentConfigurationView is null)
            return new ConsentViewResult("Configuration consent view is not configured.");
        var snapshot = GetConsentStatuses();
        var result = await consentConfigurationView.Create().Show(GetConsentStatuses(ConsentType.All));
        if (!result.HasError)
            ApplyConsentStatusChanges(result.ConsentsStates ?? [], snapshot);
        return result;
    }

    private async Task RunAutomaticAsk()
    {
        try
        {
            Log.InfoFormat("{0} {1}", ServiceName, "AskForConsentAutomatically");
            var rows = configNode?.consentTypeViewConfigurations;
            ConsentType? mask = rows is null
                ? null
                : rows.Where(r => r.askForConsentAutomatically && !string.IsNullOrEmpty(r.consentViewTypeName))
                    .Aggregate(ConsentType.None, (all, r) => all | r.consentType);
            await consentStatusController!.WaitForInitialization();
            var undecided = consentTypeValues
                .Where(t => (mask is null || (mask.Value & t) != 0) && consentStatusController.GetConsentStatus(t) == ConsentStatus.Unknown)
                .Aggregate(ConsentType.None, (all, t) => all | t);
            if (undecided != ConsentType.None)
                await AskForConsentAsync(undecided);
        }
        catch (Exception exception)
        {
            // Nobody awaits the automatic ask, so its failure is reported here.
            Log.ErrorFormat("{0} {1} failed: {2}", ServiceName, "AskForConsentAutomatically", exception);
        }
    }

    private void ApplyConsentStatusChanges(IEnumerable<ConsentState> states, IReadOnlyDictionary<ConsentType, ConsentStatus> snapshot)
    {
        var changed = false;
        foreach (var state in states)
        {
            var old = snapshot.TryGetValue(state.ConsentType, out var before) ? before : ConsentStatus.Unknown;
            if (state.ConsentStatus == old)
                continue;
            Log.InfoFormat("{0} {1} consent type '{2}' status changed from '{3}' to '{4}'.", ServiceName, "ApplyConsentStatusChange", state.ConsentType, old, state.ConsentStatus);
            consentStatusController?.SetConsentStatus(state.ConsentType, state.ConsentStatus);
            ConsentStatusChanged?.Invoke(state.ConsentType, state.ConsentStatus);
            changed = true;
        }
        if (changed && consentStatusController is not null)
            _ = consentStatusController.SaveConsentStatuses();
    }

    private void BuildViews(ConsentConfigNode node)
    {
        var entries = new List<ConsentViewEntry>();
        foreach (var row in node.consentTypeViewConfigurations ?? [])
        {
            if (string.IsNullOrEmpty(row.consentViewTypeName))
                continue;
            var entry = entries.FirstOrDefault(e => e.Name == row.consentViewTypeName) ?? Resolve(row.consentViewTypeName);
            if (entry is null)
                continue;
            if (!entries.Contains(entry))
                entries.Add(entry);
            entry.Mask |= row.consentType;
            supportedConsentTypes |= row.consentType;
        }
        // A stable sort: entries of equal priority keep the order they first appeared in.
        consentViewsInfo.AddRange(entries.OrderBy(e => PriorityIndex(e.Mask)));
        if (!string.IsNullOrEmpty(node.consentManagementViewTypeName))
            consentConfigurationView = entries.FirstOrDefault(e => e.Name == node.consentManagementViewTypeName) ?? Resolve(node.consentManagementViewTypeName);
    }

    private static int PriorityIndex(ConsentType mask)
    {
        for (var i = 0; i < ConsentPriority.Count; i++)
        {
            if ((mask & ConsentPriority[i]) != 0)
                return i;
        }
        return ConsentPriority.Count;
    }

    private static ConsentViewEntry? Resolve(string viewTypeName)
    {
        var type = TypeLookup.Find(viewTypeName);
        if (type is null || !typeof(IConsentView).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            Log.ErrorFormat("{0} consent view type '{1}' not found. Check '{2}'.", ServiceName, viewTypeName, ConfigNodeName);
            return null;
        }
        return new ConsentViewEntry(viewTypeName, type);
    }

    private static string DescribeResult(ConsentViewEntry entry, ConsentViewResult result)
    {
        var text = new StringBuilder()
            .Append(ServiceName).Append(' ').Append(nameof(AskForConsentAsync)).Append(" for type ").Append(entry.Mask)
            .Append(" using view ").Append(entry.Name).Append(". Result is ");
        if (result.HasError)
            return text.Append("an error: '").Append(result.Error).Append("'.").ToString();
        foreach (var state in result.ConsentsStates ?? [])
            text.Append('\n').Append(state.ConsentType).Append(" : ").Append(state.ConsentStatus);
        return text.ToString();
    }

    private void OnControllerStatusChanged(ConsentType type, ConsentStatus status) => ConsentStatusChanged?.Invoke(type, status);

    /// <summary>A configured view: its implementation, resolved from its name, and the types it is configured to ask for.</summary>
    private sealed class ConsentViewEntry(string name, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type viewType)
    {
        public string Name { get; } = name;

        public ConsentType Mask { get; set; }

        public IConsentView Create() => (IConsentView)Activator.CreateInstance(viewType)!;
    }
}
