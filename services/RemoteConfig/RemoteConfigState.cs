using Platform.Core;
using Services.Inspector;
using Services.Reporting;

namespace Services.RemoteConfig;

/// <summary>
/// The remote configuration's class-level state in one run: the bridge component, its three
/// flags and its four events. It reports whether parameters arrived, and for the inspector the
/// parameters by key, local, remote and in effect.
/// </summary>
public sealed class RemoteConfigState(Engine engine) : RunState<RemoteConfigState>(engine), IServicesReporter
{
    internal FirebaseRemoteConfig? Instance;
    internal bool Initialized;
    internal bool Ready;
    internal bool Fetched;
    internal readonly RunEvent InitializedSuccessful = new();
    internal readonly RunEvent InitializedFail = new();
    internal readonly RunEvent FetchedSuccessful = new();
    internal readonly RunEvent FetchedFail = new();

    public void Report(ServicesReport report)
    {
        report.Summary["remoteConfig"] = new Dictionary<string, object>
        {
            ["fetched"] = Fetched,
            ["ready"] = Ready,
            ["parameters"] = Instance?.RemoteConfigs.Count ?? 0,
        };
        report.Inspector["parameters"] = Parameters();
    }

    private Dictionary<string, object> Parameters()
    {
        var local = PebbloState.For(Engine).Instance?.Configuration ?? new Dictionary<string, string>();
        var remote = Instance?.RemoteConfigs ?? new Dictionary<string, string>();
        var keys = local.Keys.Union(remote.Keys).Order(StringComparer.Ordinal);
        return new Dictionary<string, object>
        {
            ["local"] = Shown(local.Keys, k => local[k]),
            ["remote"] = Shown(remote.Keys, k => remote[k]),
            ["effective"] = Shown(keys, Pebblo.GetParameter),
        };
    }

    /// <summary>The parameters by key, with the values of keys and secrets hidden.</summary>
    private static SortedDictionary<string, string> Shown(IEnumerable<string> keys, Func<string, string> value)
    {
        var shown = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in keys)
            shown[key] = InspectorSnapshot.IsSecret(key) ? InspectorSnapshot.Hidden : value(key);
        return shown;
    }
}
