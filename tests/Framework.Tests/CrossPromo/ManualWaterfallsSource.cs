using Ambrel.CrossPromo;

namespace Framework.Tests.CrossPromo;

/// <summary>A waterfall source the test drives: the service hands it the controllers, and the test pushes waterfalls through it.</summary>
public sealed class ManualWaterfallsSource : IWaterfallsSource
{
    public Func<AdUnit, IAdUnitController>? Controllers { get; private set; }

    public int Deinitialized { get; private set; }

    public void Initialize(Func<AdUnit, IAdUnitController> getAdController) => Controllers = getAdController;

    public void Deinitialize() => Deinitialized++;

    public void Push(AdUnit unit, params WaterfallEntry[] entries) => Controllers!(unit).SetWaterfallsData(entries);

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        throw new NotSupportedException();
}
