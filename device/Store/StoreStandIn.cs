using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Device.Android;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Json;

namespace Device.Store;

/// <summary>
/// The phone's app store for one engine: it sells one product of each kind and completes every
/// purchase at once, handing a purchase with a receipt to <see cref="PurchaseCompleted"/> on the
/// main thread at the next frame, as a store's purchase callback would. Triggered by a person
/// through the services inspector, by the --purchase option and by tests.
/// </summary>
public sealed class StoreStandIn
{
    private readonly Engine engine;
    private readonly List<Purchase> completed = new();

    public StoreStandIn(Engine engine) => this.engine = engine;

    public static StoreStandIn For(Engine engine) => engine.GetSystem<StoreStandIn>();

    /// <summary>The products on sale: a coin pack, the ad removal and a weekly subscription.</summary>
    public static IReadOnlyList<StoreProduct> Catalog { get; } =
    [
        new("coins_pack", "com.fernhollow.officelauncher.coins_pack", ProductType.Consumable, 0.99m, "USD"),
        new("no_ads", "com.fernhollow.officelauncher.no_ads", ProductType.NonConsumable, 2.99m, "USD"),
        new("vip_weekly", "com.fernhollow.officelauncher.vip_weekly", ProductType.Subscription, 4.99m, "USD"),
    ];

    /// <summary>Raised on the main thread, one frame after the purchase was asked for.</summary>
    public event Action<Purchase>? PurchaseCompleted;

    /// <summary>Every purchase completed so far, in order.</summary>
    public IReadOnlyList<Purchase> Completed => completed;

    public static StoreProduct ProductOf(ProductType type) => Catalog.First(p => p.Type == type);

    /// <summary>Buys the catalog's product of that kind; the purchase completes at the next frame.</summary>
    public Purchase Buy(ProductType type) => Buy(ProductOf(type));

    public Purchase Buy(StoreProduct product)
    {
        var purchase = MakePurchase(product, AndroidDevice.For(engine).Profile.PackageName);
        engine.Log.Write(LogLevel.Info, $"Store: {product.ProductId} ({product.Type}) bought for {product.Price.ToString(CultureInfo.InvariantCulture)} {product.IsoCurrencyCode}, transaction {purchase.TransactionId}.");
        AndroidDevice.For(engine).Messages.Post(() =>
        {
            completed.Add(purchase);
            PurchaseCompleted?.Invoke(purchase);
        });
        return purchase;
    }

    /// <summary>A purchase of <paramref name="product"/> with a fresh transaction and its signed purchase data.</summary>
    public static Purchase MakePurchase(StoreProduct product, string packageName)
    {
        var transactionId = "TX." + Convert.ToHexString(RandomNumberGenerator.GetBytes(10));
        var purchaseData = PlainJson.Serialize(new Dictionary<string, object>
        {
            ["orderId"] = transactionId,
            ["packageName"] = packageName,
            ["productId"] = product.StoreSpecificId,
            ["purchaseTime"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            ["purchaseState"] = 0,
            ["purchaseToken"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)),
            ["autoRenewing"] = product.Type == ProductType.Subscription,
        });
        var payload = PlainJson.Serialize(new Dictionary<string, string>
        {
            ["json"] = purchaseData,
            ["signature"] = Sign(purchaseData),
        });
        var receipt = PlainJson.Serialize(new Dictionary<string, string>
        {
            ["TransactionID"] = transactionId,
            ["Payload"] = payload,
        });
        return new Purchase(product.ProductId, product.StoreSpecificId, product.Type, product.Price, product.IsoCurrencyCode, transactionId, receipt);
    }

    /// <summary>The store's signature of a purchase: a digest of its data, enough for the validation stand-in to tell a changed receipt.</summary>
    public static string Sign(string purchaseData) => Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(purchaseData)));
}
