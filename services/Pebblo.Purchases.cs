using Ambrel.Privacy;
using Device.Store;
using Services.Analytics;
using Services.Attribution;
using Services.Conversion;

namespace Services;

public sealed partial class Pebblo
{
    /// <summary>The attribution component; none until the Analytics consent was decided.</summary>
    public AppsFlyerProvider? AppsFlyer => appsFlyer;

    public SubscriptionReporter? SubscriptionReporter => subscriptionReporter;

    /// <summary>
    /// Reports a completed store purchase: a subscription to the subscription report (unless that is
    /// switched off), anything else to attribution's receipt validation. Purchases that come before
    /// attribution has started wait, in order, and are sent when it starts.
    /// </summary>
    public static void TrackPurchase(Purchase purchaseEventArgs)
    {
        var pebblo = Instance;
        if (pebblo is null)
            return;
        // Without a reporter (reporting was off at start-up and switched on remotely since) a
        // subscription goes to attribution as when reporting is off, so that it is reported somewhere.
        if (GetParameter("PB_SUB_TRACKING") == "FALSE" || purchaseEventArgs.Type != ProductType.Subscription || pebblo.subscriptionReporter is null)
        {
            if (pebblo.appsFlyer is { } appsFlyer)
                appsFlyer.TrackAndVerifyPurchase(purchaseEventArgs);
            else
                PebbloState.For(pebblo.Engine).PurchaseQueue.Enqueue(purchaseEventArgs);
            return;
        }
        pebblo.subscriptionReporter.TrackSubscription(purchaseEventArgs);
        ConversionReporter.Instance?.SubscriptionPurchased(purchaseEventArgs.StoreSpecificId);
    }

    public static void TrackTenjinPurchase(Purchase purchaseEventArgs) => TrackPurchase(purchaseEventArgs);

    private void InitAppsFlyer()
    {
        appsFlyer = AddChild<AppsFlyerProvider>(AppsFlyerProvider.ObjectName);
        appsFlyer.hasGdprConsent = consentService?.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Granted;
        appsFlyer.Initialize(Configured("AppsFlyer_appId"), Configured("AppsFlyer_devKey"));
        ResolvePurchaseQueue();
    }

    private void ResolvePurchaseQueue()
    {
        var queue = PebbloState.For(Engine).PurchaseQueue;
        while (queue.TryDequeue(out var purchase))
            TrackPurchase(purchase);
    }

    private string Configured(string key) => configuration is not null && configuration.TryGetValue(key, out var value) ? value : "";
}
