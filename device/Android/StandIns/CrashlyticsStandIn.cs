using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Diagnostics;
using Platform.Io;
using Platform.Json;

namespace Device.Android.StandIns;

/// <summary>
/// The publisher's crash-reporting bridge, "com.fernhollow.sdk.firebase.FCrashlytics". Custom keys,
/// log messages and the user id are kept for the run and written, as they come, to the crash log
/// (<see cref="FolderName"/>/<see cref="LogFileName"/> in the persistent data directory, one JSON
/// object per line). An exception ("logException", or the fatal "crashTest") becomes a report
/// carrying the keys, the latest messages and the user id: it is stored as a pending file and
/// posted to the publisher's <see cref="EndpointPath"/>, and removed only once the server took it,
/// so reports of a run without connection go out at the next start. Reports wait while the
/// collection switch has never been set, go out once it is on, and are dropped while it is off;
/// the switch is kept across runs.
/// </summary>
/// <remarks>
/// The desktop stand-in records the test crash but keeps the game running. Posts complete through
/// the I/O completion queue.
/// </remarks>
public sealed class CrashlyticsStandIn : NativeStandIn
{
    public const string JavaClass = "com.fernhollow.sdk.firebase.FCrashlytics";
    public const string EndpointPath = "/crash-reports/v1";
    public const string FolderName = "Crashlytics";
    public const string LogFileName = "crash-log.jsonl";
    public const string PendingFolderName = "pending";
    public const int MaxLogMessages = 64;

    private const string SettingsFileName = "settings.json";
    private const string InstallationFileName = "installation-id";


    private readonly List<KeyValuePair<string, object>> keys = new();
    private readonly List<string> logs = new();
    private readonly HashSet<string> posting = new(StringComparer.Ordinal);
    private readonly string folder;
    private int sequence;

    public CrashlyticsStandIn(AndroidDevice device)
        : base(device, JavaClass)
    {
        folder = StandInFiles.Folder(device, FolderName);
        InstallationId = ReadOrCreateInstallationId();
        CollectionEnabled = ReadCollectionSwitch();
        Method("setCustomKey", args =>
        {
            var key = args.Expect(2).String(0) ?? throw new NativeInteropException("java.lang.NullPointerException: key is null");
            var value = args[1] switch
            {
                string or bool or int or float => args[1]!,
                null => "",
                var other => throw new NativeInteropException($"java.lang.NoSuchMethodError: {JavaClass}.setCustomKey has no form taking {other.GetType().Name}."),
            };
            SetKey(key, value);
        });
        Method("logMessage", args =>
        {
            var message = args.Expect(1).String(0) ?? "";
            logs.Add(message);
            if (logs.Count > MaxLogMessages)
                logs.RemoveAt(0);
            Append(new JsonObject { ["event"] = "log", ["message"] = message });
        });
        Method("setUserId", args =>
        {
            UserId = args.Expect(1).String(0) ?? "";
            Append(new JsonObject { ["event"] = "userId", ["userId"] = UserId });
        });
        Method("logException", args =>
        {
            var exception = args.Expect(1)[0] as Exception
                ?? throw new NativeInteropException($"java.lang.NoSuchMethodError: {JavaClass}.logException expects an exception, got {args[0]?.GetType().Name ?? "null"}.");
            Report(exception.GetType().FullName ?? "Exception", exception.Message, exception.StackTrace ?? "", fatal: false);
        });
        Method("setCrashlyticsCollectionEnabled", args => SetCollection(args.Expect(1).Bool(0)));
        Method("crashTest", args =>
        {
            args.Expect(0);
            Device.Engine.Log.Write(LogLevel.Warning, "FCrashlytics: crashTest: a fatal test crash was recorded; on the desktop the game keeps running.");
            Report("java.lang.RuntimeException", "Test Crash", "", fatal: true);
        });
        SendPending();
    }

    /// <summary>Made once per installation; every report carries it.</summary>
    public string InstallationId { get; }

    /// <summary>The collection switch: null while it was never set.</summary>
    public bool? CollectionEnabled { get; private set; }

    public IReadOnlyList<KeyValuePair<string, object>> Keys => keys;

    public IReadOnlyList<string> Logs => logs;

    public string UserId { get; private set; } = "";

    public string LogFilePath => Path.Combine(folder, LogFileName);

    public string PendingFolder => Path.Combine(folder, PendingFolderName);

    /// <summary>Reports the server took in this run.</summary>
    public int SentCount { get; private set; }

    /// <summary>Reports waiting to be sent, oldest first.</summary>
    public IReadOnlyList<string> PendingReports =>
        Directory.Exists(PendingFolder) ? Directory.GetFiles(PendingFolder, "*.json").Order(StringComparer.Ordinal).ToArray() : [];

    private void SetKey(string key, object value)
    {
        var at = keys.FindIndex(k => k.Key == key);
        if (at >= 0)
            keys[at] = new(key, value);
        else
            keys.Add(new(key, value));
        Append(new JsonObject { ["event"] = "key", ["key"] = key, ["value"] = PlainJson.ToNode(value) });
    }

    private void SetCollection(bool enabled)
    {
        CollectionEnabled = enabled;
        StandInFiles.WriteAtomically(Path.Combine(folder, SettingsFileName), new JsonObject { ["collectionEnabled"] = enabled }.ToJsonString());
        Append(new JsonObject { ["event"] = "collection", ["enabled"] = enabled });
        if (enabled)
        {
            SendPending();
            return;
        }
        foreach (var file in PendingReports)
            TryDelete(file);
    }

    private void Report(string type, string message, string stackTrace, bool fatal)
    {
        var reportId = $"{InstallationId}-{DateTime.UtcNow:yyyyMMddHHmmssfff}-{++sequence:d4}";
        var report = new JsonObject
        {
            ["reportId"] = reportId,
            ["installationId"] = InstallationId,
            ["package"] = Device.Profile.PackageName,
            ["fatal"] = fatal,
            ["userId"] = UserId,
            ["exception"] = new JsonObject { ["type"] = type, ["message"] = message, ["stackTrace"] = stackTrace },
            ["keys"] = new JsonObject(keys.Select(k => new KeyValuePair<string, JsonNode?>(k.Key, PlainJson.ToNode(k.Value)))),
            ["logs"] = new JsonArray(logs.Select(l => (JsonNode?)JsonValue.Create(l)).ToArray()),
            ["sessionSeconds"] = Math.Round(Device.Engine.Time.RealtimeSinceStartup, 3),
        };
        Append(new JsonObject { ["event"] = fatal ? "crash" : "exception", ["reportId"] = reportId, ["type"] = type, ["message"] = message });
        if (CollectionEnabled == false)
        {
            Device.Engine.Log.Write(LogLevel.Info, $"FCrashlytics: report {reportId} dropped: collection is off.");
            return;
        }
        Directory.CreateDirectory(PendingFolder);
        StandInFiles.WriteAtomically(Path.Combine(PendingFolder, reportId + ".json"), report.ToJsonString());
        if (CollectionEnabled == true)
            SendPending();
    }

    private void SendPending()
    {
        if (CollectionEnabled != true || Device.ServicesUrl is not { } baseUrl)
            return;
        foreach (var file in PendingReports)
        {
            if (!posting.Add(file))
                continue;
            var body = StandInFiles.TryRead(file);
            if (body is null)
            {
                posting.Remove(file);
                continue;
            }
            var url = new Uri(baseUrl, EndpointPath.TrimStart('/'));
            var http = Device.Engine.Http;
            Device.Io.Run($"crash report {Path.GetFileNameWithoutExtension(file)}", Device.NetworkTimeoutSeconds, async token =>
            {
                using var content = new StringContent(body, Encoding.UTF8);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
                // Only the status counts: the body of the answer, whatever its size, is never read.
                using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                return (int)response.StatusCode;
            }, outcome => Posted(file, outcome));
        }
    }

    private void Posted(string file, IoOutcome<int> outcome)
    {
        posting.Remove(file);
        var name = Path.GetFileNameWithoutExtension(file);
        if (!outcome.TimedOut && outcome.Error is null && outcome.Value is >= 200 and < 300)
        {
            SentCount++;
            TryDelete(file);
            Device.Engine.Log.Write(LogLevel.Info, $"FCrashlytics: report {name} sent.");
            return;
        }
        var why = outcome.TimedOut ? "no answer in time" : outcome.Error is { } error ? error.Message : $"the server answered {outcome.Value}";
        // A report the server refused as malformed would be refused again: it is dropped, not kept.
        if (!outcome.TimedOut && outcome.Error is null && outcome.Value is >= 400 and < 500)
        {
            TryDelete(file);
            Device.Engine.Log.Write(LogLevel.Warning, $"FCrashlytics: report {name} refused ({why}); dropped.");
            return;
        }
        Device.Engine.Log.Write(LogLevel.Warning, $"FCrashlytics: report {name} not sent ({why}); kept for the next start.");
    }

    private void Append(JsonObject entry)
    {
        entry["time"] = Math.Round(Device.Engine.Time.RealtimeSinceStartup, 3);
        try
        {
            // One line per entry: a line cut short by a crash is skipped by readers, the lines before it stay whole.
            File.AppendAllText(LogFilePath, entry.ToJsonString() + "\n", new UTF8Encoding(false));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Device.Engine.Log.Write(LogLevel.Warning, $"FCrashlytics: cannot write the crash log: {exception.Message}");
        }
    }

    /// <summary>The crash log's entries in order; lines that do not parse (a write cut short) are skipped.</summary>
    public IReadOnlyList<JsonObject> ReadLog()
    {
        var text = StandInFiles.TryRead(LogFilePath);
        if (text is null)
            return [];
        var entries = new List<JsonObject>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                if (JsonNode.Parse(line) is JsonObject entry)
                    entries.Add(entry);
            }
            catch (JsonException)
            {
            }
        }
        return entries;
    }

    private string ReadOrCreateInstallationId()
    {
        var path = Path.Combine(folder, InstallationFileName);
        var stored = StandInFiles.TryRead(path)?.Trim();
        if (!string.IsNullOrEmpty(stored))
            return stored;
        var made = Guid.NewGuid().ToString("N");
        StandInFiles.WriteAtomically(path, made);
        return made;
    }

    private bool? ReadCollectionSwitch()
    {
        var text = StandInFiles.TryRead(Path.Combine(folder, SettingsFileName));
        if (text is null)
            return null;
        try
        {
            return JsonNode.Parse(text)?["collectionEnabled"]?.GetValue<bool>();
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Device.Engine.Log.Write(LogLevel.Warning, $"FCrashlytics: cannot remove {file}: {exception.Message}");
        }
    }
}
