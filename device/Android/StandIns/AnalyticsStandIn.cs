using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Diagnostics;
using Platform.Networking;

namespace Device.Android.StandIns;

/// <summary>
/// The publisher's analytics class, "com.fernhollow.sdk.firebase.core.Analytics" (static calls only):
/// "logEvent" with a name and optionally a bundle of parameters, "setUserProperty", "setConsent" and
/// "getAppInstanceId", which answers at the next frame by calling "AppInstanceIdReceived" on the scene
/// object "FirebaseManager". Every record is appended at once to a JSON-lines file in the persistent
/// data directory and queued for the publisher's collector, which receives the queue in batches,
/// at most one in flight, once the consent was granted; a denied consent drops what waits. A batch
/// that failed is sent again as it was, under the same record id, so the collector takes it once.
/// </summary>
/// <remarks>Main thread only, like the interop calls that reach it.</remarks>
public sealed class AnalyticsStandIn : NativeStandIn
{
    public const string JavaClass = "com.fernhollow.sdk.firebase.core.Analytics";
    public const string ReceiverObjectName = "FirebaseManager";
    public const string InstanceIdMethodName = "AppInstanceIdReceived";
    public const string CollectorPath = "/analytics/v1/batch";
    public const string FolderName = "Analytics";
    public const string RecordsFileName = "events.jsonl";
    public const string InstanceIdFileName = "app_instance_id";

    /// <summary>Unscaled seconds between batches, and the first retry after a failed one.</summary>
    public const double FlushIntervalSeconds = 1;

    public const double MaximumRetrySeconds = 60;

    /// <summary>A batch holds at most this many records.</summary>
    public const int MaximumBatch = 100;

    private readonly List<JsonObject> pending = new();

    // The batch being sent, kept with its record id until the collector takes it, so a retry sends the same batch under the same id.
    private (JsonObject[] Records, string Id)? batch;
    private readonly List<JsonObject> records = new();
    private bool? consent;
    private bool uploading;
    private double nextFlushAt;
    private double retrySeconds = FlushIntervalSeconds;
    private long sequence;
    private string? appInstanceId;

    public AnalyticsStandIn(AndroidDevice device)
        : base(device, JavaClass)
    {
        Method("logEvent", args =>
        {
            var name = args.String(0) ?? "";
            var parameters = new JsonObject();
            if (args.Count > 1 && args.Expect(2).Object(1) is BundleStandIn.Instance bundle)
                foreach (var (key, value) in bundle.Entries)
                    parameters[key] = ToJson(value);
            else if (args.Count > 1)
                throw new NativeInteropException("java.lang.ClassCastException: the parameters of logEvent must be an android.os.Bundle");
            Add(new JsonObject { ["type"] = "event", ["name"] = name, ["params"] = parameters });
        });
        Method("setUserProperty", args =>
        {
            args.Expect(2);
            Add(new JsonObject { ["type"] = "user_property", ["name"] = args.String(0) ?? "", ["value"] = args.String(1) });
        });
        Method("setConsent", args =>
        {
            var granted = args.Expect(1).Bool(0);
            consent = granted;
            if (!granted)
            {
                pending.Clear();
                batch = null;
            }
            Add(new JsonObject { ["type"] = "consent", ["granted"] = granted }, upload: false);
        });
        Method("getAppInstanceId", args =>
        {
            args.Expect(0);
            var id = AppInstanceId;
            device.Messages.Send(ReceiverObjectName, InstanceIdMethodName, id);
        });
        device.Engine.FrameStarted += Pump;
    }

    /// <summary>Every record the class received in this run, in order.</summary>
    public IReadOnlyList<JsonObject> Records => records;

    /// <summary>Records the collector accepted in this run.</summary>
    public int Uploaded { get; private set; }

    public int Pending => pending.Count;

    public string RecordsFile => Path.Combine(Device.Engine.Paths.PersistentDataPath, FolderName, RecordsFileName);

    /// <summary>The installation's analytics id, made at the first request and kept in the data directory.</summary>
    public string AppInstanceId => appInstanceId ??= LoadOrMakeInstanceId();

    private void Add(JsonObject record, bool upload = true)
    {
        record["seq"] = ++sequence;
        record["t"] = Math.Round(Device.Engine.Time.UnscaledTime, 3);
        records.Add(record);
        AppendToFile(record);
        if (upload && consent != false)
            pending.Add(record);
    }

    private void AppendToFile(JsonObject record)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(RecordsFile)!);
            File.AppendAllText(RecordsFile, record.ToJsonString() + "\n");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log(LogLevel.Warning, $"cannot append to {RecordsFile}: {exception.Message}");
        }
    }

    private void Pump()
    {
        var engine = Device.Engine;
        if (uploading || consent != true || pending.Count == 0 || engine.Time.UnscaledTime + 1e-9 < nextFlushAt || Device.ServicesUrl is not { } baseUrl)
            return;
        var (records, id) = batch ??= (pending.Take(MaximumBatch).ToArray(), RecordId.New());
        var body = new JsonObject
        {
            ["app_instance_id"] = AppInstanceId,
            ["package_name"] = Device.Profile.PackageName,
            ["records"] = new JsonArray(records.Select(r => (JsonNode)r.DeepClone()).ToArray()),
        };
        uploading = true;
        var request = WebRequest.Post(new Uri(baseUrl, CollectorPath), body.ToJsonString(), "application/json");
        request.SetRequestHeader(RecordId.Header, id);
        request.TimeoutSeconds = Device.NetworkTimeoutSeconds;
        request.Completed += _ =>
        {
            uploading = false;
            if (request.Result == WebRequestResult.Success && request.ResponseCode == 200)
            {
                // A denied consent may have emptied the queue meanwhile; only what is still there goes.
                foreach (var record in records)
                    pending.Remove(record);
                if (batch?.Id == id)
                    batch = null;
                Uploaded += records.Length;
                retrySeconds = FlushIntervalSeconds;
                nextFlushAt = engine.Time.UnscaledTime + FlushIntervalSeconds;
                return;
            }
            Log(LogLevel.Warning, $"the collector did not take {records.Length} record(s) ({request.Error ?? request.ResponseCode.ToString(CultureInfo.InvariantCulture)}); retrying in {retrySeconds.ToString(CultureInfo.InvariantCulture)} s.");
            nextFlushAt = engine.Time.UnscaledTime + retrySeconds;
            retrySeconds = Math.Min(retrySeconds * 2, MaximumRetrySeconds);
        };
        request.Send(engine);
    }

    private string LoadOrMakeInstanceId()
    {
        var file = Path.Combine(Device.Engine.Paths.PersistentDataPath, FolderName, InstanceIdFileName);
        try
        {
            StandInFiles.Folder(Device, FolderName);
            if (File.Exists(file))
            {
                var stored = File.ReadAllText(file).Trim();
                if (stored.Length == 32)
                    return stored;
            }
            var made = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            StandInFiles.WriteAtomically(file, made);
            return made;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log(LogLevel.Warning, $"cannot keep the app instance id in {file}: {exception.Message}");
            return Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        }
    }

    private static JsonNode? ToJson(object? value) => value switch
    {
        null => null,
        string text => JsonValue.Create(text),
        bool flag => JsonValue.Create(flag),
        int number => JsonValue.Create(number),
        long number => JsonValue.Create(number),
        float number => JsonValue.Create(number),
        double number => JsonValue.Create(number),
        _ => JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture)),
    };

    private void Log(LogLevel level, string message) => Device.Engine.Log.Write(level, $"Analytics: {message}");
}
