using System.Collections;
using System.Globalization;
using System.Text.Json;
using Ambrel;
using Device.Android;
using Device.Plugins.AppsFlyer;
using Device.Store;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Routines;
using Services.Analytics;
using Services.Conversion;
using Services.Helpers;
using Services.Messaging;

namespace Services.Attribution;

/// <summary>
/// The connection to the AppsFlyer attribution service: starts the plug-in, turns the install's
/// conversion data into the "ad_network" and "campaign" user properties and the stored ad source,
/// opens the ad start-up gate (<see cref="ReceivedConversionData"/>) when the data arrives, fails,
/// or has not come after 10 seconds of real time, registers the push token for uninstall
/// measurement, validates in-app purchases one at a time (retrying a rejected one after 2, 4, 8 …
/// seconds), and reports subscriptions as the "af_subscribe" event.
/// </summary>
/// <remarks>
/// Main thread only: the plug-in's callbacks are messages to this component's object
/// "AppsFlyerProvider", and the routines run on the same thread. Subscribing to the events is safe
/// from any thread. Purchases waiting for validation are not kept across runs.
/// </remarks>
public sealed class AppsFlyerProvider : Component, INativeMessageReceiver
{
    public const string ObjectName = "AppsFlyerProvider";
    public const string AdSourceKey = "PEBBLO_ad_source";
    public const string SubscriptionKeyPrefix = "SUB_";
    public const string PurchaseSwitchProperty = "debug.purchase.pebblo";
    public const float ConversionTimeoutSeconds = 10;

    // The methods the native side calls on this object by name.
    private static readonly NativeMessageTable Messages = NativeMessageTable.For<AppsFlyerProvider>(
        (nameof(onConversionDataSuccess), (c, text) => c.onConversionDataSuccess(text)),
        (nameof(onConversionDataFail), (c, text) => c.onConversionDataFail(text)),
        (nameof(didFinishValidateReceipt), (c, text) => c.didFinishValidateReceipt(text)),
        (nameof(didFinishValidateReceiptWithError), (c, text) => c.didFinishValidateReceiptWithError(text)),
        (nameof(onAppOpenAttribution), (c, text) => c.onAppOpenAttribution(text)),
        (nameof(onAppOpenAttributionFailure), (c, text) => c.onAppOpenAttributionFailure(text)),
        (nameof(onInviteLinkGenerated), (c, text) => c.onInviteLinkGenerated(text)),
        (nameof(onInviteLinkGeneratedFailure), (c, text) => c.onInviteLinkGeneratedFailure(text)),
        (nameof(onOpenStoreLinkGenerated), (c, text) => c.onOpenStoreLinkGenerated(text)));

    public NativeMessageTable NativeMessages => Messages;

    private readonly List<Purchase> validationList = new();
    private Purchase? actualValidatedPurchase;
    private int validationFailNumer;
    private Action? receivedConversionData;
    private IFirebaseMessagingService? pushTokens;

    /// <summary>Whether the Analytics consent was granted; held for the plug-in, read by nothing here.</summary>
    public bool hasGdprConsent;

    /// <summary>True once conversion data arrived, failed or timed out.</summary>
    public bool HasConversionData { get; private set; }

    /// <summary>Raised each time conversion data is handled: success, failure or time-out.</summary>
    public event Action? ReceivedConversionData
    {
        add => EventField.Combine(ref receivedConversionData, value);
        remove => EventField.Remove(ref receivedConversionData, value);
    }

    /// <summary>Raised after the attribution service accepted a receipt.</summary>
    public static event Action? PurchaseValidateSuccess
    {
        add => AttributionState.Current?.PurchaseValidateSuccess.Add(value);
        remove => AttributionState.Current?.PurchaseValidateSuccess.Remove(value);
    }

    /// <summary>Raised after the attribution service rejected a receipt or failed.</summary>
    public static event Action? PurchaseValidateFail
    {
        add => AttributionState.Current?.PurchaseValidateFail.Add(value);
        remove => AttributionState.Current?.PurchaseValidateFail.Remove(value);
    }

    public IReadOnlyList<Purchase> ValidationList => validationList;

    public Purchase? ActualValidatedPurchase => actualValidatedPurchase;

    public int ValidationFailNumer => validationFailNumer;

    private static AppsFlyerPlugin Plugin => AppsFlyerPlugin.Current;

    public void SetConsent(bool consent) => hasGdprConsent = consent;

    public void ChangeConsent(bool consent) => hasGdprConsent = consent;

    public void Initialize(string appId, string devKey)
    {
        Debug("START APPS FLYER INITIALIZE ");
        Plugin.InitSdk(devKey, appId, ObjectName);
        if (FirebaseBinding.GetAppInstanceId() is { Length: > 0 } instanceId)
            Plugin.SetCustomerUserId(instanceId);
        Plugin.StartSdk();
        StartRoutine(ConversionTimeout());
        SetUpUninstallMeasurement();
        Debug("END APPS FLYER INITIALIZE ");
    }

    /// <summary>Reports a completed purchase: subscriptions as an event, anything else to receipt validation.</summary>
    public void TrackAndVerifyPurchase(Purchase purchase)
    {
        if (PurchasesSwitchedOff())
            return;
        if (purchase.Type == ProductType.Subscription)
        {
            TrackSubscription(purchase);
            return;
        }
        if (actualValidatedPurchase is not null)
        {
            validationList.Insert(0, purchase);
            return;
        }
        Validate(purchase);
    }

    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters) =>
        Plugin.AttributeAndOpenStore(appId, campaign, parameters);

    private void Validate(Purchase purchase)
    {
        actualValidatedPurchase = purchase;
        var price = purchase.LocalizedPrice.ToString(CultureInfo.InvariantCulture);
        if (!TryReadReceipt(purchase.Receipt, out var purchaseData, out var signature, out var problem))
        {
            // Such a receipt can never validate: it is dropped so that the purchases behind it go on.
            ServicesLog.Error(nameof(AppsFlyerProvider), nameof(TrackAndVerifyPurchase), $"the receipt of {purchase.TransactionId} cannot be validated ({problem}); it is dropped.");
            actualValidatedPurchase = null;
            StartRoutine(NextValidation());
            return;
        }
        Plugin.ValidateAndSendInAppPurchase(Pebblo.GetLocalParameter("Google_PublicKey"), signature, purchaseData, price, purchase.IsoCurrencyCode, null, ObjectName);
        ConversionReporter.Instance?.IapPurchased(purchase.StoreSpecificId);
    }

    /// <summary>The purchase data and signature inside a store receipt: the "json" and "signature" members of its "Payload" text.</summary>
    public static bool TryReadReceipt(string receipt, out string purchaseData, out string signature, out string problem)
    {
        purchaseData = signature = "";
        try
        {
            using var outer = JsonDocument.Parse(receipt);
            if (outer.RootElement.ValueKind != JsonValueKind.Object || !outer.RootElement.TryGetProperty("Payload", out var payloadText) || payloadText.ValueKind != JsonValueKind.String)
            {
                problem = "no \"Payload\" text";
                return false;
            }
            using var payload = JsonDocument.Parse(payloadText.GetString()!);
            var root = payload.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("json", out var json) || json.ValueKind != JsonValueKind.String ||
                !root.TryGetProperty("signature", out var sign) || sign.ValueKind != JsonValueKind.String)
            {
                problem = "the payload lacks \"json\" or \"signature\"";
                return false;
            }
            purchaseData = json.GetString()!;
            signature = sign.GetString()!;
            problem = "";
            return true;
        }
        catch (JsonException exception)
        {
            problem = exception.Message;
            return false;
        }
    }

    private void TrackSubscription(Purchase purchase)
    {
        if (PurchasesSwitchedOff())
            return;
        var values = new Dictionary<string, string>
        {
            ["af_revenue"] = purchase.LocalizedPrice.ToString(CultureInfo.InvariantCulture),
            ["af_currency"] = purchase.IsoCurrencyCode,
            ["af_content_id"] = purchase.StoreSpecificId,
        };
        var preferences = Engine.Preferences;
        var key = SubscriptionKeyPrefix + purchase.StoreSpecificId;
        if (!preferences.HasKey(key))
        {
            values["renewal"] = "false";
            preferences.SetInt(key, 1);
        }
        else
        {
            values["renewal"] = "true";
        }
        Plugin.SendEvent("af_subscribe", values);
        ConversionReporter.Instance?.SubscriptionPurchased(purchase.StoreSpecificId);
    }

    private static bool PurchasesSwitchedOff() => AndroidUtils.GetProp(PurchaseSwitchProperty) == "enabled";

    private IEnumerator NextValidation()
    {
        if (validationList.Count == 0 || actualValidatedPurchase is not null)
            yield break;
        yield return new WaitForSecondsRealtime(MathF.Pow(2, validationFailNumer));
        if (validationList.Count == 0 || actualValidatedPurchase is not null)
            yield break;
        var next = validationList[0];
        validationList.RemoveAt(0);
        TrackAndVerifyPurchase(next);
    }

    private IEnumerator ConversionTimeout()
    {
        yield return new WaitForSecondsRealtime(ConversionTimeoutSeconds);
        if (!HasConversionData)
            onConversionDataFail("timeout");
    }

    /// <summary>
    /// Passes the push token to the plug-in now, or when the messaging service receives one. Without
    /// a messaging service uninstall measurement is skipped.
    /// </summary>
    private void SetUpUninstallMeasurement()
    {
        pushTokens = Core.GetService<IFirebaseMessagingService>();
        if (pushTokens is null)
        {
            ServicesLog.Info(nameof(AppsFlyerProvider), nameof(Initialize), "no push-messaging service is registered; uninstall measurement is skipped.");
            return;
        }
        if (pushTokens.PushToken is { Length: > 0 } token)
            Plugin.UpdateServerUninstallToken(token);
        else
            pushTokens.TokenReceived += OnTokenReceived;
    }

    private void OnTokenReceived(string token) => Plugin.UpdateServerUninstallToken(token);

    protected override void OnDestroy()
    {
        if (pushTokens is not null)
            pushTokens.TokenReceived -= OnTokenReceived;
    }

    // The plug-in's callbacks, called by name on the main thread.

    private void onConversionDataSuccess(string conversionData)
    {
        var data = AppsFlyerPlugin.CallbackStringToDictionary(conversionData);
        if (data is not null)
        {
            if (data.TryGetValue("af_status", out var status))
            {
                var adSource = status as string == "Non-organic" && data.TryGetValue("media_source", out var source) ? TextOf(source) : "organic";
                FirebaseBinding.SetProperty("ad_network", adSource);
                Engine.Preferences.SetString(AdSourceKey, adSource);
            }
            if (data.TryGetValue("campaign", out var campaign))
                FirebaseBinding.SetProperty("campaign", TextOf(campaign));
        }
        ConversionDataHandled();
    }

    private void onConversionDataFail(string error)
    {
        FirebaseBinding.SetProperty("ad_network", "unknown");
        ConversionDataHandled();
    }

    private void didFinishValidateReceipt(string result)
    {
        Debug("didFinishValidateReceipt: " + result);
        validationFailNumer = 0;
        actualValidatedPurchase = null;
        StartRoutine(NextValidation());
        AttributionState.For(Engine).PurchaseValidateSuccess.Invoke();
    }

    private void didFinishValidateReceiptWithError(string error)
    {
        Debug("didFinishValidateReceiptWithError: " + error);
        validationFailNumer++;
        if (actualValidatedPurchase is not null)
            validationList.Add(actualValidatedPurchase);
        actualValidatedPurchase = null;
        StartRoutine(NextValidation());
        AttributionState.For(Engine).PurchaseValidateFail.Invoke();
    }

    private void onAppOpenAttribution(string attributionData)
    {
        Debug("onAppOpenAttribution: " + attributionData);
        _ = AppsFlyerPlugin.CallbackStringToDictionary(attributionData);
    }

    private void onAppOpenAttributionFailure(string error) => Debug("onAppOpenAttributionFailure: " + error);

    private void onInviteLinkGenerated(string link) => Debug("onInviteLinkGenerated: " + link);

    private void onInviteLinkGeneratedFailure(string error) => Debug("onInviteLinkGeneratedFailure: " + error);

    private void onOpenStoreLinkGenerated(string link) => Debug("onOpenStoreLinkGenerated: " + link);

    private void ConversionDataHandled()
    {
        HasConversionData = true;
        receivedConversionData?.Invoke();
    }

    private static string TextOf(object value) => value as string ?? Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    private void Debug(string message) => Engine.Log.Write(LogLevel.Info, message);
}
