using Ambrel;
using Ambrel.CrossPromo;
using Platform.Core;

namespace Services.Mechanisms;

/// <summary>
/// The class-level state of the ad operations, held per engine like <see cref="ServicesState"/>:
/// the facade's ad events, the banner control, where the mechanisms get cross-promotion ads, and
/// the run's count of ad outcomes for the summary and the inspector.
/// </summary>
public sealed class AdsState(Engine engine)
{
    private static readonly AdsState Detached = new(null!);

    public Engine Engine { get; } = engine;

    /// <summary>The state of the running engine; without one, a detached state in which nothing has started.</summary>
    public static AdsState Current => Engine.Current?.GetSystem<AdsState>() ?? Detached;

    /// <summary>
    /// Where the mechanisms get a cross-promotion ad of a unit: the framework's cross-promotion
    /// service unless a test puts a source of its own here. Null answers mean "no ad".
    /// </summary>
    public Func<AdUnit, IAd?> CrossPromoAds { get; set; } = FromCrossPromoService;

    /// <summary>What the facade's ad events reported in this run.</summary>
    public AdOutcomes Outcomes { get; } = new();

    internal BannerMechanism? Banner;

    internal Action? VideoSuccess;
    internal Action? VideoFail;
    internal Action? VideoCancel;
    internal Action? VideoDisplay;
    internal Action? VideoClick;
    internal Action? InterstitialClose;
    internal Action? InterstitialDisplay;
    internal Action? InterstitialClick;
    internal Action? InterstitialFail;
    internal Action? BannerDisplay;
    internal Action? BackFromBackground;
    internal Action? LoginInGCSuccessfull;
    internal Action? LoginInGCFail;
    internal Action? LoggedOutGC;

    /// <summary>The summary's "ads" member: the run's interstitial and rewarded outcomes and whether a banner is on screen.</summary>
    public static Dictionary<string, object> Summary()
    {
        var outcomes = Current.Outcomes;
        return new Dictionary<string, object>
        {
            ["interstitial"] = new Dictionary<string, int>
            {
                ["shown"] = outcomes.InterstitialShown,
                ["closed"] = outcomes.InterstitialClosed,
                ["failed"] = outcomes.InterstitialFailed,
            },
            ["rewarded"] = new Dictionary<string, int>
            {
                ["shown"] = outcomes.RewardedShown,
                ["success"] = outcomes.RewardedSuccess,
                ["cancel"] = outcomes.RewardedCancel,
                ["fail"] = outcomes.RewardedFail,
            },
            ["banner"] = new Dictionary<string, bool> { ["onScreen"] = Current.Banner?.BannerOnScreen ?? false },
        };
    }

    /// <summary>The unit's ad for its default placement from the registered service; null when there is none or asking failed.</summary>
    public static IAd? FromCrossPromoService(AdUnit unit)
    {
        var service = Core.GetService<CrossPromoService>();
        if (service is null)
            return null;
        try
        {
            return service.GetAd(unit);
        }
        catch (Exception e)
        {
            ServicesLog.Warning(nameof(CrossPromoService), nameof(CrossPromoService.GetAd), $"no {unit} ad: {e.Message}");
            return null;
        }
    }
}
