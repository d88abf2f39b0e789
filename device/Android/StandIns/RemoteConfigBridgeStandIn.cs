using System.Globalization;
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Io;
using Platform.Json;
using Platform.Networking;

namespace Device.Android.StandIns;

/// <summary>
/// The publisher's remote-configuration bridge. "initialize" answers at once; every "fetch" asks the
/// publisher's server for the parameters over HTTP (its result reaches the game through the I/O
/// completion queue) and reports to the scene object "FirebaseRemoteConfig": "OnFetchSucceeded"
/// (the parameters then wait for "getRemoteConfigs") or "ConfigJsonReceiver" with the parameters as
/// one JSON object, as the device profile says; "OnFetchFailed" when the server fails, does not
/// answer in time or answers more than a parameters object may take, "ConfigLoadFailed" when its
/// answer is not a JSON object.
/// </summary>
public sealed class RemoteConfigBridgeStandIn : NativeStandIn
{
    public const string JavaClass = "com.fernhollow.sdk.firebaseremoteconfig.NativeFirebaseRemoteConfig";
    public const string ReceiverObjectName = "FirebaseRemoteConfig";
    public const string EndpointPath = "/remote-config/v1";

    public RemoteConfigBridgeStandIn(AndroidDevice device)
        : base(device, JavaClass)
    {
        var instance = new Instance(device);
        Method("getInstance", _ => instance);
        Bridge = instance;
    }

    public Instance Bridge { get; }

    public sealed class Instance : NativeStandIn
    {
        private IReadOnlyList<KeyValuePair<string, string>> fetched = [];

        public Instance(AndroidDevice device)
            : base(device, JavaClass)
        {
            Method("initialize", args =>
            {
                MinimumFetchIntervalSeconds = args.Expect(1).Int(0);
                IsInitialized = true;
                Send(device.ServicesUrl is null ? "OnInitializeFailed" : "OnInitializeSucceeded");
            });
            Method("fetch", args =>
            {
                args.Expect(0);
                Fetch();
            });
            Method("getRemoteConfigs", _ => new NativeListStandIn(device, fetched));
        }

        public bool IsInitialized { get; private set; }

        public int MinimumFetchIntervalSeconds { get; private set; }

        public int FetchCount { get; private set; }

        private void Fetch()
        {
            FetchCount++;
            var baseUrl = Device.ServicesUrl;
            if (!IsInitialized || baseUrl is null)
            {
                Log(LogLevel.Warning, IsInitialized ? "fetch failed: no services address." : "fetch before initialize.");
                Send("OnFetchFailed");
                return;
            }
            var profile = Device.Profile;
            var url = new Uri(baseUrl, $"{EndpointPath}?package={Uri.EscapeDataString(profile.PackageName)}" +
                $"&language={Uri.EscapeDataString(profile.EffectiveLanguage)}&country={Uri.EscapeDataString(profile.EffectiveCountry)}");
            var http = Device.Engine.Http;
            Device.Io.Run($"remote configuration fetch {url}", Device.NetworkTimeoutSeconds, async token =>
            {
                using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                var body = await BoundedAnswer.ReadTextAsync(response, BoundedAnswer.JsonBytes, token).ConfigureAwait(false);
                return ((int)response.StatusCode, body);
            }, Answered);
        }

        private void Answered(IoOutcome<(int Status, string Body)> outcome)
        {
            if (outcome.TimedOut)
            {
                Log(LogLevel.Warning, $"fetch failed: no answer within {Device.NetworkTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s.");
                Send("OnFetchFailed");
                return;
            }
            if (outcome.Error is { } error)
            {
                Log(LogLevel.Warning, $"fetch failed: {(error is HttpIOException ? $"the answer was cut short ({error.Message})" : error.Message)}");
                Send("OnFetchFailed");
                return;
            }
            var (status, body) = outcome.Value;
            if (status != 200)
            {
                Log(LogLevel.Warning, $"fetch failed: the server answered {status}.");
                Send("OnFetchFailed");
                return;
            }
            if (!TryReadParameters(body, out var parameters, out var absurd, out var problem))
            {
                Log(LogLevel.Warning, $"fetch failed: {problem}");
                Send("ConfigLoadFailed", problem);
                return;
            }
            Log(LogLevel.Info, $"fetched {parameters.Count} parameter(s).");
            if (Device.Profile.RemoteConfigDelivery == DeviceProfile.RemoteConfigDeliveries.Json)
            {
                // The receiver reads the text itself, and says what it leaves out.
                Send("ConfigJsonReceiver", body);
                return;
            }
            foreach (var found in absurd)
                Log(LogLevel.Warning, $"parameter '{found.Place}' left out: {OutsideJson.DescribeAbsurd(found)}.");
            fetched = parameters;
            Send("OnFetchSucceeded");
        }

        /// <summary>The answer's members as text: strings as they are, other values in their JSON form; numbers no double holds are left out, in <paramref name="absurd"/>.</summary>
        internal static bool TryReadParameters(string body, out List<KeyValuePair<string, string>> parameters, out List<(string Place, string Number)> absurd, out string problem)
        {
            parameters = new List<KeyValuePair<string, string>>();
            absurd = new List<(string Place, string Number)>();
            try
            {
                using var document = JsonDocument.Parse(body, OutsideJson.Strict);
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    problem = "the answer is JSON but not an object of parameters.";
                    return false;
                }
                // A set, not a search of the list: an answer may hold a great many members.
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var member in document.RootElement.EnumerateObject())
                {
                    if (!seen.Add(member.Name))
                        continue;
                    if (OutsideJson.IsAbsurdNumber(member.Value))
                    {
                        absurd.Add((member.Name, member.Value.GetRawText()));
                        continue;
                    }
                    var value = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
                    parameters.Add(new(member.Name, value));
                }
                problem = "";
                return true;
            }
            catch (JsonException exception)
            {
                problem = $"the answer is not JSON ({exception.Message}).";
                return false;
            }
        }

        private void Send(string method, string text = "") => Device.Messages.Send(ReceiverObjectName, method, text);

        private void Log(LogLevel level, string message) => Device.Engine.Log.Write(level, $"NativeFirebaseRemoteConfig: {message}");
    }
}
