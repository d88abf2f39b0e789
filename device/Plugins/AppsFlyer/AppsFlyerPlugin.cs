using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Device.Android;
using Device.Android.StandIns;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Networking;

namespace Device.Plugins.AppsFlyer;

/// <summary>
/// The AppsFlyer attribution plug-in of one engine, talking to the publisher's attribution endpoints.
/// Start sends a launch and asks for the install's conversion data, which comes back to the
/// listener object as "onConversionDataSuccess" (the data's JSON text) or "onConversionDataFail"
/// (an error text); when the server does not answer in time no callback comes at all. Receipt
/// validation answers "didFinishValidateReceipt" or "didFinishValidateReceiptWithError". Events,
/// the uninstall token and ad revenue are posted and their outcome only logged.
/// </summary>
/// <remarks>
/// Main thread only. Callbacks are messages to the listener's scene object by name, delivered at
/// the earliest on the next frame. Every call is recorded in the device's call log under
/// <see cref="CallLogName"/>.
/// </remarks>
public sealed class AppsFlyerPlugin
{
    public const string CallLogName = "AppsFlyer";
    public const string LaunchPath = "/attribution/v1/launch";
    public const string ConversionDataPath = "/attribution/v1/conversion-data";
    public const string EventsPath = "/attribution/v1/events";
    public const string ValidateReceiptPath = "/attribution/v1/validate-receipt";
    public const string UninstallTokenPath = "/attribution/v1/uninstall-token";
    public const string AdRevenuePath = "/attribution/v1/ad-revenue";
    public const string FolderName = "AppsFlyer";
    public const string DeviceIdFileName = "appsflyer_id";

    private readonly Engine engine;
    private readonly Dictionary<string, string> additionalData = new(StringComparer.Ordinal);
    private readonly HashSet<string> adRevenueNetworks = new(StringComparer.Ordinal);
    private string? deviceId;

    public AppsFlyerPlugin(Engine engine) => this.engine = engine;

    public static AppsFlyerPlugin For(Engine engine) => engine.GetSystem<AppsFlyerPlugin>();

    public static AppsFlyerPlugin Current =>
        For(Engine.Required);

    public string AppId { get; private set; } = "";

    public bool IsInitialized { get; private set; }

    public bool IsStarted { get; private set; }

    public string CustomerUserId { get; private set; } = "";

    /// <summary>The scene object that receives the conversion callbacks.</summary>
    public string ConversionListener { get; private set; } = "";

    public IReadOnlyDictionary<string, string> AdditionalData => additionalData;

    public IReadOnlyCollection<string> AdRevenueNetworks => adRevenueNetworks;

    private AndroidDevice Device => AndroidDevice.For(engine);

    public void InitSdk(string devKey, string appId, string listenerObjectName)
    {
        Record(nameof(InitSdk), devKey, appId, listenerObjectName);
        AppId = appId ?? "";
        ConversionListener = listenerObjectName ?? "";
        IsInitialized = !string.IsNullOrEmpty(devKey) && AppId.Length > 0;
        if (!IsInitialized)
            Log(LogLevel.Warning, "initialisation needs a developer key and an application id; nothing will be measured.");
    }

    public void SetCustomerUserId(string id)
    {
        Record(nameof(SetCustomerUserId), id);
        CustomerUserId = id ?? "";
    }

    public void SetAdditionalData(IReadOnlyDictionary<string, string> data)
    {
        Record(nameof(SetAdditionalData), Describe(data));
        foreach (var (key, value) in data)
            additionalData[key] = value;
    }

    /// <summary>Sends the launch and asks for the conversion data.</summary>
    public void StartSdk()
    {
        Record(nameof(StartSdk));
        if (!IsInitialized)
        {
            Log(LogLevel.Warning, "start before a successful initialisation; nothing is sent.");
            return;
        }
        IsStarted = true;
        Post(LaunchPath, new JsonObject
        {
            ["package_name"] = Device.Profile.PackageName,
            ["customer_user_id"] = CustomerUserId,
            ["custom_data"] = ToJson(additionalData),
        }, "launch");
        var listener = ConversionListener;
        var query = $"?app_id={Uri.EscapeDataString(AppId)}&appsflyer_id={Uri.EscapeDataString(GetAppsFlyerId())}";
        Send(WebRequest.Get(Url(ConversionDataPath + query)), request =>
        {
            if (request.TimedOut)
            {
                // The service's own behaviour: without an answer it never calls back.
                Log(LogLevel.Warning, "no conversion data: the server did not answer in time.");
                return;
            }
            if (request.Result != WebRequestResult.Success || request.ResponseCode != 200)
            {
                Callback(listener, "onConversionDataFail", request.Error ?? $"Status code: {request.ResponseCode}");
                return;
            }
            if (!IsJsonObject(request.Text, out var problem))
            {
                Callback(listener, "onConversionDataFail", $"Invalid conversion data: {problem}");
                return;
            }
            Callback(listener, "onConversionDataSuccess", request.Text);
        });
    }

    public void UpdateServerUninstallToken(string token)
    {
        Record(nameof(UpdateServerUninstallToken), token);
        if (IsStarted)
            Post(UninstallTokenPath, new JsonObject { ["token"] = token }, "uninstall token");
    }

    /// <summary>Asks the attribution service to validate a store purchase; the outcome comes to <paramref name="listenerObjectName"/>.</summary>
    public void ValidateAndSendInAppPurchase(string publicKey, string signature, string purchaseData, string price, string currency,
        IReadOnlyDictionary<string, string>? additionalParameters, string listenerObjectName)
    {
        Record(nameof(ValidateAndSendInAppPurchase), publicKey, signature, purchaseData, price, currency, additionalParameters is null ? null : Describe(additionalParameters), listenerObjectName);
        if (!IsStarted)
        {
            Callback(listenerObjectName, "didFinishValidateReceiptWithError", "The SDK is not started.");
            return;
        }
        var body = Body(new JsonObject
        {
            ["public_key"] = publicKey,
            ["signature"] = signature,
            ["purchase_data"] = purchaseData,
            ["price"] = price,
            ["currency"] = currency,
            ["additional_parameters"] = additionalParameters is null ? null : ToJson(additionalParameters),
        });
        Send(WebRequest.Post(Url(ValidateReceiptPath), body, "application/json"), request =>
        {
            if (request.Result != WebRequestResult.Success || request.ResponseCode != 200)
            {
                Callback(listenerObjectName, "didFinishValidateReceiptWithError", request.Error ?? $"Status code: {request.ResponseCode}");
                return;
            }
            string? result = null, message = null;
            try
            {
                using var answer = JsonDocument.Parse(request.Text);
                if (answer.RootElement.ValueKind == JsonValueKind.Object)
                {
                    result = answer.RootElement.TryGetProperty("result", out var r) ? r.GetString() : null;
                    message = answer.RootElement.TryGetProperty("message", out var m) ? m.GetString() : null;
                }
            }
            catch (Exception exception) when (exception is JsonException or InvalidOperationException)
            {
                message = $"Unreadable validation answer: {exception.Message}";
            }
            if (result == "valid")
                Callback(listenerObjectName, "didFinishValidateReceipt", request.Text);
            else
                Callback(listenerObjectName, "didFinishValidateReceiptWithError", message ?? "The receipt is not valid.");
        });
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues)
    {
        Record(nameof(SendEvent), eventName, Describe(eventValues));
        if (!IsStarted)
        {
            Log(LogLevel.Warning, $"event {eventName} before the start; not sent.");
            return;
        }
        Post(EventsPath, new JsonObject { ["event"] = eventName, ["values"] = ToJson(eventValues) }, $"event {eventName}");
    }

    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters)
    {
        Record(nameof(AttributeAndOpenStore), appId, campaign, Describe(parameters));
        if (IsStarted)
            Post(EventsPath, new JsonObject { ["event"] = "store_attribution", ["values"] = ToJson(new Dictionary<string, string>(parameters) { ["target_app_id"] = appId, ["campaign"] = campaign }) }, "store attribution");
    }

    /// <summary>The installation's attribution id, made at the first request and kept in the data directory.</summary>
    public string GetAppsFlyerId() => deviceId ??= LoadOrMakeDeviceId();

    /// <summary>The members of a callback's JSON object, texts as they are and other values in JSON form; null when the text is no JSON object.</summary>
    public static Dictionary<string, object>? CallbackStringToDictionary(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var map = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                map[member.Name] = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString()!,
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number when member.Value.TryGetInt64(out var whole) => whole,
                    JsonValueKind.Number => member.Value.GetDouble(),
                    JsonValueKind.Null => "null",
                    _ => member.Value.GetRawText(),
                };
            }
            return map;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // The ad-revenue module: which mediations report revenue, and one revenue report per paid impression.

    public void StartAdRevenue(params string[] mediationNetworks)
    {
        Record(nameof(StartAdRevenue), string.Join(",", mediationNetworks));
        adRevenueNetworks.UnionWith(mediationNetworks);
    }

    public void LogAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string>? additionalParameters)
    {
        Record(nameof(LogAdRevenue), monetizationNetwork, mediationNetwork, revenue, currency, additionalParameters is null ? null : Describe(additionalParameters));
        if (!adRevenueNetworks.Contains(mediationNetwork))
        {
            Log(LogLevel.Warning, $"ad revenue of {mediationNetwork} is not measured (start the module for it first).");
            return;
        }
        if (IsStarted)
            Post(AdRevenuePath, new JsonObject
            {
                ["monetization_network"] = monetizationNetwork,
                ["mediation_network"] = mediationNetwork,
                ["revenue"] = revenue,
                ["currency"] = currency,
                ["additional_parameters"] = additionalParameters is null ? null : ToJson(additionalParameters),
            }, "ad revenue");
    }

    private void Post(string path, JsonObject fields, string what) =>
        Send(WebRequest.Post(Url(path), Body(fields), "application/json"), request =>
        {
            if (request.Result != WebRequestResult.Success || request.ResponseCode != 200)
                Log(LogLevel.Warning, $"{what} not taken: {request.Error ?? request.ResponseCode.ToString(CultureInfo.InvariantCulture)}.");
        });

    private string Body(JsonObject fields)
    {
        var body = new JsonObject { ["app_id"] = AppId, ["appsflyer_id"] = GetAppsFlyerId() };
        foreach (var (key, value) in fields.ToArray())
        {
            fields.Remove(key);
            body[key] = value;
        }
        return body.ToJsonString();
    }

    private void Send(WebRequest request, Action<WebRequest> done)
    {
        if (Device.ServicesUrl is null)
            return;
        request.TimeoutSeconds = Device.NetworkTimeoutSeconds;
        request.Completed += done;
        request.Send(engine);
    }

    private Uri Url(string pathAndQuery) =>
        new(Device.ServicesUrl ?? new Uri("http://127.0.0.1/"), pathAndQuery);

    private void Callback(string objectName, string method, string text)
    {
        if (objectName.Length == 0)
            return;
        Device.Messages.Send(objectName, method, text);
    }

    private string LoadOrMakeDeviceId()
    {
        var file = Path.Combine(engine.Paths.PersistentDataPath, FolderName, DeviceIdFileName);
        try
        {
            StandInFiles.Folder(engine.Paths.PersistentDataPath, FolderName);
            if (File.Exists(file))
            {
                var stored = File.ReadAllText(file).Trim();
                if (stored.Length > 0)
                    return stored;
            }
            var made = $"{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}-{RandomNumberGenerator.GetInt32(100_000_000, 1_000_000_000)}{RandomNumberGenerator.GetInt32(100_000_000, 1_000_000_000)}";
            StandInFiles.WriteAtomically(file, made);
            return made;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log(LogLevel.Warning, $"cannot keep the attribution id in {file}: {exception.Message}");
            return $"{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}-0";
        }
    }

    private static bool IsJsonObject(string text, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            problem = document.RootElement.ValueKind == JsonValueKind.Object ? "" : $"a JSON {document.RootElement.ValueKind}, not an object";
            return problem.Length == 0;
        }
        catch (JsonException exception)
        {
            problem = exception.Message;
            return false;
        }
    }

    private static JsonObject ToJson(IReadOnlyDictionary<string, string> map)
    {
        var json = new JsonObject();
        foreach (var (key, value) in map)
            json[key] = value;
        return json;
    }

    private static string Describe(IReadOnlyDictionary<string, string> map) => ToJson(map).ToJsonString();

    private void Record(string method, params object?[] args) =>
        Device.Calls.Add(new NativeCall(NativeCallKind.Static, CallLogName, method, args));

    private void Log(LogLevel level, string message) => engine.Log.Write(level, $"AppsFlyer: {message}");
}
