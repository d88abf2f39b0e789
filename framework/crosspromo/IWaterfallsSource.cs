namespace Ambrel.CrossPromo;

/// <summary>
/// Delivers the waterfalls: it is created by type name from the configuration and pushes ordered
/// ad lists into the controllers through <see cref="IAdUnitController.SetWaterfallsData"/>, at any
/// time after <see cref="Initialize"/> and as often as it likes, on the main thread.
/// </summary>
public interface IWaterfallsSource
{
    void Initialize(Func<AdUnit, IAdUnitController> getAdController);

    void Deinitialize();

    Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType);
}
