using Ambrel;
using Ambrel.CrossPromo;
using Platform.Core;

namespace Services.Mechanisms;

/// <summary>
/// Where the mechanisms of one run get a cross-promotion ad of a unit: the framework's
/// cross-promotion service unless a test puts a source of its own in <see cref="Ads"/>. Null
/// answers mean "no ad".
/// </summary>
public sealed class CrossPromoAdSource(Engine engine) : RunState<CrossPromoAdSource>(engine)
{
    public Func<AdUnit, IAd?> Ads { get; set; } = FromCrossPromoService;

    /// <summary>The current run's ad of the unit; none outside a run.</summary>
    internal static IAd? AdOf(AdUnit unit) => Engine.Current is { } engine ? For(engine).Ads(unit) : null;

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
