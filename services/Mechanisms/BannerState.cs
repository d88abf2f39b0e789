/*
 * Keeps one run's link to its live banner control, set in the control's Awake and cleared in its
 * OnDestroy, and reports that control's state.
 */
using Platform.Core;
using Services.Reporting;

namespace Services.Mechanisms;

/// <summary>The banner control's class-level state in one run: the control the facade created, which reports itself to the inspector.</summary>
public sealed class BannerState(Engine engine) : RunState<BannerState>(engine), IServicesReporter
{
    /// <summary>
    /// A control being destroyed clears this only if it is still the one held, so a later
    /// registration survives.
    /// </summary>
    internal BannerMechanism? Banner;

    /// <summary>
    /// The crossPromoSeconds value lags during a cross-promotion turn, because HideBanner adds the
    /// turn's time only when it ends.
    /// </summary>
    public void Report(ServicesReport report) => report.Inspector["banner"] = Banner is { } banner
        ? new Dictionary<string, object?>
        {
            ["wanted"] = banner.BannerShouldBeShowed,
            ["onScreen"] = banner.BannerOnScreen,
            ["crossPromoOnScreen"] = banner.XpigOnScreen,
            ["fullScreenAdShowing"] = banner.InterstitialOnScreen,
            ["shown"] = banner.Count,
            ["interval"] = banner.Interval,
            ["refreshSeconds"] = banner.RefreshTimer,
            ["secondsToRefresh"] = banner.SecondsToRefresh is { } left ? Math.Round(left, 1) : null,
            ["crossPromoSeconds"] = Math.Round(banner.XpigBannerTime, 1),
        }
        : null;
}
