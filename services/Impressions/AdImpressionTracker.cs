using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Device.Plugins.AppsFlyer;
using Platform.Core;
using Platform.Json;
using Platform.Networking;
using Platform.Routines;
using Services.Analytics;
using Services.Conversion;
using Services.Hosting;

namespace Services.Impressions;

/// <summary>
/// Sends every paid ad impression the provider reports to the publisher's impression-data endpoint,
/// one request at a time and in order. Each impression is queued in the preference store before it
/// is sent and leaves the queue only once the endpoint answered 200, so impressions survive restarts
/// and a failed send is retried (after 1, 8, 27 … seconds) with the same record. Also keeps the
/// installation's lifetime ad revenue, feeds it to the conversion reporter and logs one-time events
/// when it passes fixed thresholds.
/// </summary>
/// <remarks>
/// Main thread only. The provider creates it on its child object "AdImpressionTracker", calls
/// <see cref="Initialize"/> once and then <see cref="TrackImpression"/> for each impression. A
/// record may reach the endpoint twice when its answer is lost or the process ends between the
/// endpoint's answer and the queue's store; every attempt names it by the same record id, so an
/// endpoint that keeps ids takes it once. It is never lost and never overtaken by a later one.
/// </remarks>
public sealed class AdImpressionTracker : Component
{
    public const string ObjectName = "AdImpressionTracker";
    public const string ServerVersion = "v1";
    public const string MoPubServerApi = "/send-data/";
    public const string IronSourceServerApi = "/send-data/ironsource/";
    public const string LifetimeRevenueKey = "PB_LIFETIME_REVENUE";
    public const string MoPubMediation = "MoPub";

    private static readonly double[] RevenueFloors = [0.1, 0.2, 0.3, 0.4, 0.5, 1.0, 2.0];

    internal List<JsonObject> impressionList = new();
    private float failCount;
    private bool impressionSending;
    private int actualFloor;
    private double lifetimeRevenue;

    public IReadOnlyList<JsonObject> Queue => impressionList;

    public double LifetimeRevenue => lifetimeRevenue;

    public bool IsSending => impressionSending;

    /// <summary>Consecutive failed sends; the next retry waits its cube in seconds.</summary>
    public float FailCount => failCount;

    /// <summary>The run's tracker, once the ad provider made it; none outside a run.</summary>
    public static AdImpressionTracker? Current => ImpressionState.Current?.Tracker;

    /// <summary>Records the endpoint answered in this run; none outside a run.</summary>
    public static int Sent => ImpressionState.Current?.Sent ?? 0;

    /// <summary>Records waiting: the live tracker's queue, or the stored one before a tracker exists; none outside a run.</summary>
    public static int Queued => ImpressionState.Current?.Queued ?? 0;

    private ImpressionState Run => ImpressionState.For(Engine);

    public void Initialize()
    {
        Run.Tracker = this;
        var preferences = Engine.Preferences;
        if (preferences.HasKey(LifetimeRevenueKey) &&
            double.TryParse(preferences.GetString(LifetimeRevenueKey), NumberStyles.Any, CultureInfo.InvariantCulture, out var stored))
            lifetimeRevenue = stored;
        impressionList = ImpressionQueue.Load(preferences, out var problem);
        if (problem is not null)
            ServicesLog.Error(nameof(AdImpressionTracker), "DeserializeImpressions", "Can't Deserialize impression list :: " + problem);
        // Records of a queue stored before they had ids got theirs at loading: every attempt from now on names the same.
        if (impressionList.Count > 0)
            ImpressionQueue.Store(preferences, impressionList);
        StartSendingUnlessRunning();
    }

    /// <summary>Queues one impression: the mediation's own data plus the tracker's fields, which overwrite any of the same name.</summary>
    /// <param name="revenue">The impression's revenue in the mediation's currency units, when it reports one.</param>
    public void TrackImpression(IReadOnlyDictionary<string, object?>? impressionDict, string adMediation, double? revenue = null)
    {
        if (impressionDict is null)
            return;
        IncreaseLifetimeRevenue(revenue);
        var record = new JsonObject();
        foreach (var (key, value) in impressionDict)
            record[key] = PlainJson.ToNode(value);
        record["ad_mediation"] = adMediation;
        record["app_id"] = Pebblo.GetLocalParameter("appId");
        record["appsflyer_id"] = AppsFlyerPlugin.Current.GetAppsFlyerId();
        record["server_version"] = ServerVersion;
        record["event_timestamp"] = UnixSeconds();
        ImpressionQueue.Name(record);
        impressionList.Add(record);
        ImpressionQueue.Store(Engine.Preferences, impressionList);
        StartSendingUnlessRunning();
    }

    /// <summary>The endpoint path of a record: MoPub's for MoPub impressions, the other one for all others.</summary>
    public static string EndpointOf(JsonObject record) =>
        (record["ad_mediation"] is JsonValue mediation && mediation.TryGetValue<string>(out var name) && name == MoPubMediation ? MoPubServerApi : IronSourceServerApi) + ServerVersion;

    private void IncreaseLifetimeRevenue(double? revenue)
    {
        if (revenue is { } value)
            lifetimeRevenue += value;
        ConversionReporter.Instance?.UpdateConversionValue((float)lifetimeRevenue);
        while (actualFloor < RevenueFloors.Length && lifetimeRevenue > RevenueFloors[actualFloor])
        {
            var floor = RevenueFloors[actualFloor++];
            FirebaseBinding.LogEventOnce("ad_revenue_over_" + floor.ToString(CultureInfo.InvariantCulture).Replace('.', '_'));
        }
        Engine.Preferences.SetString(LifetimeRevenueKey, lifetimeRevenue.ToString("R", CultureInfo.InvariantCulture));
    }

    private void StartSendingUnlessRunning()
    {
        if (!impressionSending)
            StartRoutine(SendingImpressionData());
    }

    private IEnumerator SendingImpressionData()
    {
        impressionSending = true;
        while (impressionList.Count > 0)
        {
            var record = impressionList[0];
            record["request_timestamp"] = UnixSeconds();
            var url = ServicesEndpoint.For(EndpointOf(record));
            WebRequest? request = null;
            if (url is not null)
            {
                request = WebRequest.Post(url, ImpressionQueue.Body(record), "application/json");
                if (ImpressionQueue.IdOf(record) is { } id)
                    request.SetRequestHeader(RecordId.Header, id);
                yield return request.Send();
            }
            if (request is { Result: WebRequestResult.Success, ResponseCode: 200 })
            {
                failCount = 0;
                LogAnswer(request.Text);
                // Appends go to the end, so the record sent is still the head.
                impressionList.RemoveAt(0);
                ImpressionQueue.Store(Engine.Preferences, impressionList);
                Run.Sent++;
                continue;
            }
            failCount++;
            yield return new WaitForSeconds(failCount * failCount * failCount);
        }
        impressionSending = false;
    }

    private static void LogAnswer(string body)
    {
        const string operation = "SendingImpressionData";
        try
        {
            using var answer = JsonDocument.Parse(body);
            var root = answer.RootElement;
            var status = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
            if (status == "ok")
            {
                ServicesLog.Info(nameof(AdImpressionTracker), operation, "OK");
                return;
            }
            var message = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("message", out var m) ? (m.ValueKind == JsonValueKind.String ? m.GetString() : m.GetRawText()) : "";
            ServicesLog.Error(nameof(AdImpressionTracker), operation, "Server Error :: " + message);
        }
        catch (JsonException exception)
        {
            ServicesLog.Error(nameof(AdImpressionTracker), operation, "Can't Deserialize server response :: " + exception.Message);
        }
    }

    private static string UnixSeconds() => DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroy()
    {
        if (Run.Tracker == this)
            Run.Tracker = null;
    }
}
