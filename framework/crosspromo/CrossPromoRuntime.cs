using System.Runtime.CompilerServices;
using Device.Android;
using Platform.Core;

namespace Ambrel.CrossPromo;

/// <summary>
/// The module's run-wide state, kept per framework context so that frameworks running side by
/// side (tests) never see each other's: the controllers the native side's events go to, and the
/// engine and device the module's I/O and native calls use.
/// </summary>
internal sealed class CrossPromoRuntime
{
    private static readonly ConditionalWeakTable<FrameworkContext, CrossPromoRuntime> Runtimes = new();

    public static CrossPromoRuntime Current => Runtimes.GetValue(FrameworkContext.Current, static _ => new CrossPromoRuntime());

    /// <summary>The engine of the current context, or the latest one when the context has none.</summary>
    public static Engine? Engine => FrameworkContext.Current.Engine ?? Platform.Core.Engine.Current;

    /// <exception cref="InvalidOperationException">No engine is running.</exception>
    public static AndroidDevice Device => AndroidDevice.For(Engine ?? throw new InvalidOperationException("No engine is running, so there is no device."));

    public volatile BannerController? Banner;
    public volatile InterstitialController? Interstitial;
    public volatile RewardedController? Rewarded;
}
