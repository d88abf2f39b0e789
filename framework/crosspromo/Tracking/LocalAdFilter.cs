using Device.Android;

namespace Ambrel.CrossPromo;

/// <summary>
/// Rejects ads for apps that are installed on the device: the current activity's package manager
/// gives a launch intent only for installed packages. Any failure of the lookup lets the ad through.
/// </summary>
/// <remarks>Asked on every readiness test of a queued ad, and not cached, so an app installed meanwhile is seen at once.</remarks>
public sealed class LocalAdFilter : IAdFilter
{
    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(AdFilterArgs args)
    {
        try
        {
            using var packageManager = CrossPromoRuntime.Device.CurrentActivity.Call<NativeObject>("getPackageManager");
            using var launchIntent = packageManager?.Call<NativeObject>("getLaunchIntentForPackage", args.bundleId);
            return launchIntent is null;
        }
        catch (Exception)
        {
            // No device, no package manager, or a lookup that failed: the ad may be shown.
            return true;
        }
    }
}
