using Device.Android;
using Device.Android.StandIns;
using Device.Store;
using Platform.Core;

namespace Services.Inspector;

/// <summary>
/// The services operations the inspector's buttons reach, by their button text: ads, the no-ads
/// switch, purchases from the store stand-in, a push notification from the messaging stand-in, and
/// the consent management.
/// </summary>
/// <remarks>Main thread. Each action goes through the same door the game or the phone would use.</remarks>
public static class InspectorActions
{
    public const string Placement = "inspector";

    public static IReadOnlyList<(string Label, Action<Engine> Run)> All { get; } =
    [
        ("Interstitial", _ => Pebblo.ShowInterstitial(Placement)),
        ("Rewarded", _ => Pebblo.ShowRewarded(Placement)),
        ("Banner on", _ => Pebblo.ShowBanner()),
        ("Banner off", _ => Pebblo.HideBanner()),
        ("No ads (run)", _ => Pebblo.DisableAds(pernament: false)),
        ("No ads (always)", _ => Pebblo.DisableAds(pernament: true)),
        ("Buy coins", engine => StoreStandIn.For(engine).Buy(ProductType.Consumable)),
        ("Buy no-ads", engine => StoreStandIn.For(engine).Buy(ProductType.NonConsumable)),
        ("Buy VIP", engine => StoreStandIn.For(engine).Buy(ProductType.Subscription)),
        ("Push message", DeliverNotification),
        ("Consent", engine => { _ = OpenConsentManagementAsync(); }),
    ];

    /// <summary>Runs the action of that button text.</summary>
    /// <exception cref="ArgumentException">No button has that text.</exception>
    public static void Run(Engine engine, string label)
    {
        var action = All.FirstOrDefault(a => a.Label == label).Run ?? throw new ArgumentException($"The inspector has no button '{label}'.", nameof(label));
        action(engine);
    }

    private static void DeliverNotification(Engine engine)
    {
        var messaging = AndroidDevice.For(engine).Classes.Get<MessagingStandIn>(MessagingStandIn.JavaClass);
        messaging.DeliverNotification("Office Launcher", "A new office is waiting to be smashed.", new Dictionary<string, string> { ["source"] = Placement });
    }

    private static async Task OpenConsentManagementAsync()
    {
        if (Pebblo.consentService is not { } consent)
            return;
        try
        {
            await consent.OpenConsentManagementAsync();
        }
        catch (Exception e)
        {
            ServicesLog.Error("ServicesInspector", nameof(OpenConsentManagementAsync), e.Message);
        }
    }
}
