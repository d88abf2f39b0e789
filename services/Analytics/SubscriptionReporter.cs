using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Device.Android;
using Device.Plugins.AppsFlyer;
using Device.Store;
using Platform.Core;
using Platform.Networking;
using Services.Hosting;

namespace Services.Analytics;

/// <summary>
/// Reports every subscription purchase to the publisher's subscription-tracking endpoint as an
/// encrypted JSON body: the purchase's details (with the attribution and advertising ids) are
/// encrypted with the report key setting and a fresh salt, and posted once, without retry. The post
/// names the report in the record-id header, so an endpoint that keeps ids takes each report once.
/// </summary>
/// <remarks>Main thread only. The report key is read from the local configuration and never logged.</remarks>
public sealed class SubscriptionReporter : Component
{
    public const string ObjectName = "SubscriptionReporter";
    public const string EndpointPath = "/subscription_tracking/android/initialize_event";
    public const string ReportKeyParameter = "PB_SUB_REPORT_KEY";
    public const string JsonDataKey = "jsonData";
    public const string ServerVersion = "1.0";

    /// <summary>Reports the endpoint accepted in this run.</summary>
    public static int Reported => SubscriptionState.Current?.Reported ?? 0;

    public void TrackSubscription(Purchase purchase)
    {
        var transactionId = purchase.TransactionId;
        var asked = AndroidDevice.Current.RequestAdvertisingIdentifier((advertisingId, _, _) =>
        {
            if (IsDestroyed)
                return;
            var report = new List<KeyValuePair<string, string>>
            {
                new("appsflyer_id", AppsFlyerPlugin.Current.GetAppsFlyerId()),
                new("idfa", advertisingId ?? ""),
                new("transaction_id", transactionId),
                new("value", ((double)purchase.LocalizedPrice).ToString(DeviceCulture())),
                new("name", purchase.ProductId),
                new("currency", purchase.IsoCurrencyCode),
                new("server_version", ServerVersion),
            };
            var json = Serialize(report);
            var salt = SubscriptionCipher.MakeSalt();
            string data;
            try
            {
                data = SubscriptionCipher.Encrypt(json, Pebblo.GetLocalParameter(ReportKeyParameter), salt);
            }
            catch (CryptographicException exception)
            {
                ServicesLog.Error(nameof(SubscriptionReporter), nameof(TrackSubscription), "error while encrypting: " + exception.Message);
                return;
            }
            StartRoutine(Upload(data, salt, RecordId.New()));
        });
        if (!asked)
            ServicesLog.Warning(nameof(SubscriptionReporter), nameof(TrackSubscription), "the platform gives no advertising identifier; the subscription is not reported.");
    }

    /// <summary>A JSON object of the members in their order.</summary>
    public static string Serialize(IEnumerable<KeyValuePair<string, string>> members)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in members)
                writer.WriteString(name, value);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private IEnumerator Upload(string data, string salt, string reportId)
    {
        var body = Serialize([new("app_id", Pebblo.GetParameter("appId")), new("data", data), new("salt", salt)]);
        Engine.Preferences.SetString(JsonDataKey, body);
        if (ServicesEndpoint.For(EndpointPath) is not { } url)
        {
            ServicesLog.Error(nameof(SubscriptionReporter), nameof(Upload), "subscription report error 0 (no services address)");
            yield break;
        }
        var request = WebRequest.Post(url, body, "application/json");
        request.SetRequestHeader("Accept", "application/json");
        request.SetRequestHeader(RecordId.Header, reportId);
        yield return request.Send();
        if (request.Result == WebRequestResult.Success && request.ResponseCode == 200)
        {
            SubscriptionState.For(Engine).Reported++;
            ServicesLog.Info(nameof(SubscriptionReporter), nameof(Upload), "subscription reported");
        }
        else
        {
            ServicesLog.Error(nameof(SubscriptionReporter), nameof(Upload), "subscription report error " + request.ResponseCode.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The phone's locale, from its language and country; the system's when that is no known culture.</summary>
    private static CultureInfo DeviceCulture()
    {
        var profile = AndroidDevice.Current.Profile;
        try
        {
            return CultureInfo.GetCultureInfo($"{profile.EffectiveLanguage}-{profile.EffectiveCountry}");
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.CurrentCulture;
        }
    }
}
