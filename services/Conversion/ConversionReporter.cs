using System.Globalization;
using Platform.Core;
using Platform.Storage;

namespace Services.Conversion;

/// <summary>
/// Maps the installation's early ad revenue and purchases to a 6-bit conversion value for the
/// platforms' privacy-preserving install attribution. Acts only on the first start's UTC calendar
/// day, and never when the attribution service computes the values itself ("PB_USE_AF_SKADNETWORK").
/// The constructed reporter becomes <see cref="Instance"/>.
/// </summary>
/// <remarks>
/// Main thread only. This platform has no conversion-value hook: the value is computed and kept in
/// <see cref="ReportedValues"/>, and the lasting effects are the stored flags and sums.
/// </remarks>
public class ConversionReporter
{
    public const string FirstStartDateKey = "PB_FIRST_START_DATE";
    public const string HavePurchaseKey = "PB_HAVE_PURCHASE";
    public const string HaveSubscriptionKey = "PB_HAVE_SUBSCRIPTION";
    public const string UseAttributionValuesParameter = "PB_USE_AF_SKADNETWORK";

    private readonly List<int?> reportedValues = new();
    private readonly Engine engine;
    protected readonly bool enabled;
    protected readonly DateTime? firstStartDate;

    /// <param name="clock">The wall clock; tests pass their own.</param>
    public ConversionReporter(TimeProvider? clock = null)
    {
        Clock = clock ?? TimeProvider.System;
        // A reporter belongs to the run it was made in.
        engine = Engine.Required;
        ConversionState.For(engine).Reporter = this;
        if (Pebblo.GetLocalParameter(UseAttributionValuesParameter).ToUpperInvariant() == "TRUE")
            return;
        enabled = true;
        var preferences = Preferences;
        if (preferences.HasKey(FirstStartDateKey))
        {
            if (long.TryParse(preferences.GetString(FirstStartDateKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out var binary))
                firstStartDate = DateTime.FromBinary(binary).ToUniversalTime();
        }
        else
        {
            var now = Clock.GetUtcNow().UtcDateTime;
            preferences.SetString(FirstStartDateKey, now.ToBinary().ToString(CultureInfo.InvariantCulture));
            firstStartDate = now;
        }
        RegisterAppForAdNetworkAttribution();
    }

    /// <summary>The reporter of this run, or null before the facade made one and outside a run.</summary>
    public static ConversionReporter? Instance => ConversionState.Current?.Reporter;

    public TimeProvider Clock { get; }

    public bool Enabled => enabled;

    public DateTime? FirstStartDate => firstStartDate;

    /// <summary>The calls of the platform's hook in this run, in order: the value, or null for a purchase of the default rules, which names none.</summary>
    public IReadOnlyList<int?> ReportedValues => reportedValues;

    protected PreferenceStore Preferences => engine.Preferences;

    protected bool IsDayZero => firstStartDate is { } first && first.Date == Clock.GetUtcNow().UtcDateTime.Date;

    /// <summary>Called with the lifetime ad revenue after every impression.</summary>
    public virtual void UpdateConversionValue(float revenue)
    {
        if (enabled && IsDayZero && !Preferences.HasKey(HavePurchaseKey) && !Preferences.HasKey(HaveSubscriptionKey))
            UpdateConversionValueHook(GetConversionValue(revenue));
    }

    public virtual void IapPurchased(string productId)
    {
        if (!enabled || !IsDayZero || Preferences.HasKey(HaveSubscriptionKey))
            return;
        Preferences.SetInt(HavePurchaseKey, 1);
        UpdateConversionValueHook(null);
    }

    public virtual void SubscriptionPurchased(string productId)
    {
        if (!enabled || !IsDayZero || Preferences.HasKey(HavePurchaseKey))
            return;
        Preferences.SetInt(HaveSubscriptionKey, 1);
        UpdateConversionValueHook(null);
    }

    /// <summary>The value of a lifetime ad revenue, computed in single precision with halves rounded to even.</summary>
    public virtual int GetConversionValue(float revenue)
    {
        if (revenue < 0f)
            return 0;
        if (revenue <= 0.1f)
            return Round(revenue * 100f);
        if (revenue <= 0.9f)
            return Round((revenue - 0.12f) * 50f) + 11;
        if (revenue < 1.95f)
            return Round((revenue - 1f) * 10f) + 51;
        return 61;
    }

    protected static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>The platform's hook for the value; this platform has none, so the value is only kept.</summary>
    protected void UpdateConversionValueHook(int? value) => reportedValues.Add(value);

    private static void RegisterAppForAdNetworkAttribution()
    {
    }
}
