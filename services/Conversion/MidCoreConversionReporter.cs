using Platform.Core;

namespace Services.Conversion;

/// <summary>
/// The conversion value of mid-core games: revenue and purchase prices within the first 24 hours
/// of the installation, with bit 5 set once anything was bought.
/// </summary>
public sealed class MidCoreConversionReporter(TimeProvider? clock = null) : ConversionReporter(clock)
{
    public const string LifeTimeRevenueKey = "PB_CR_LifeTimeRevenue";
    public const string IapRevenueKey = "PB_CR_IapRevenue";
    public const int PurchaseBit = 32;

    private static readonly (float UpTo, int Value)[] Steps =
    [
        (1.15f, 19), (1.5f, 20), (1.85f, 21), (2.5f, 22), (4f, 23), (6f, 24), (8.5f, 25),
        (15f, 26), (25f, 27), (40f, 28), (62.5f, 29), (87.5f, 30),
    ];

    /// <summary>The base prices by product id that purchases add to the revenue; empty until <see cref="SetBasePrices"/>.</summary>
    public static IReadOnlyDictionary<string, float> iapBasePrices => ConversionState.Current?.IapBasePrices ?? new Dictionary<string, float>();

    /// <exception cref="InvalidOperationException">No run is entered on the calling flow.</exception>
    public static void SetBasePrices(IReadOnlyDictionary<string, float> prices) =>
        ConversionState.For(Engine.Required).IapBasePrices = new Dictionary<string, float>(prices, StringComparer.Ordinal);

    private bool InWindow => firstStartDate is { } first && Clock.GetUtcNow().UtcDateTime - first < TimeSpan.FromHours(24);

    public override void UpdateConversionValue(float revenue)
    {
        if (!enabled || !InWindow)
            return;
        Preferences.SetFloat(LifeTimeRevenueKey, revenue);
        UpdateConversionValueHook(GetConversionValue(revenue));
    }

    public override void IapPurchased(string productId) => Purchased(productId);

    public override void SubscriptionPurchased(string productId) => Purchased(productId);

    /// <summary>The value of the stored revenue plus purchase prices; <paramref name="revenue"/> is not used, the stored sums are.</summary>
    public override int GetConversionValue(float revenue)
    {
        var total = Preferences.GetFloat(LifeTimeRevenueKey) + Preferences.GetInt(IapRevenueKey);
        return ValueOf(total) + (Preferences.HasKey(HavePurchaseKey) ? PurchaseBit : 0);
    }

    /// <summary>The table's value of a total, without the purchase bit.</summary>
    public static int ValueOf(float total)
    {
        if (total < 0f)
            return 0;
        if (total <= 0.1f)
            return Round(total * 100f);
        if (total <= 1f)
            return Round((total - 0.2f) * 10f) + 11;
        foreach (var (upTo, value) in Steps)
            if (total <= upTo)
                return value;
        return 31;
    }

    private void Purchased(string productId)
    {
        if (!enabled || !InWindow)
            return;
        Preferences.SetInt(HavePurchaseKey, 1);
        if (iapBasePrices.TryGetValue(productId, out var price))
            Preferences.SetInt(IapRevenueKey, Preferences.GetInt(IapRevenueKey) + (int)MathF.Ceiling(price));
        UpdateConversionValueHook(GetConversionValue(0f));
    }
}
