using Device.Android;
using Platform.Core;

namespace Ambrel.CrossPromo;

/// <summary>
/// The module's run-wide state, kept per run so that frameworks running side by side (tests)
/// never see each other's: the controllers the native side's events go to, and the engine and
/// device the module's I/O and native calls use.
/// </summary>
internal sealed class CrossPromoRuntime
{
    /// <summary>The state of the run entered on the calling flow; null outside a run, where no controller is initialised.</summary>
    public static CrossPromoRuntime? Current => Engine is { } engine ? For(engine) : null;

    /// <exception cref="InvalidOperationException">No run is entered on the calling flow.</exception>
    public static CrossPromoRuntime Required => Current ?? throw new InvalidOperationException(FrameworkContext.NoRunMessage);

    /// <summary>The engine of the current run; null outside a run.</summary>
    public static Engine? Engine => Platform.Core.Engine.Current;

    /// <exception cref="InvalidOperationException">No run is entered on the calling flow.</exception>
    public static AndroidDevice Device => AndroidDevice.For(Engine ?? throw new InvalidOperationException(FrameworkContext.NoRunMessage));

    public volatile BannerController? Banner;
    public volatile InterstitialController? Interstitial;
    public volatile RewardedController? Rewarded;

    // Any thread: the native side's events may arrive off the main thread.
    private static CrossPromoRuntime For(Engine engine) => engine.GetShared(static _ => new CrossPromoRuntime());
}
