using Device.Android;
using Platform.Core;

namespace Services.Helpers;

/// <summary>Whether other apps are installed, through the current activity's package manager.</summary>
public sealed class WhitelistMechanism : Component
{
    private static readonly string[] FacebookPackages = ["com.facebook.orca", "com.facebook.mlite", "com.facebook.lite", "com.facebook.katana"];

    /// <summary>The facade's mechanism, set when the facade creates it.</summary>
    public static WhitelistMechanism? instance => PlatformHelpersState.Current?.Whitelist;

    /// <summary>Whether a Facebook app is installed, asked in a fixed order up to the first one found.</summary>
    public bool IsFbInstalled() => FacebookPackages.Any(HasApp);

    /// <summary>True when the package manager gives a launch intent for the package; any failure counts as not installed.</summary>
    public bool HasApp(string packageName)
    {
        try
        {
            using var packageManager = AndroidDevice.Current.CurrentActivity.Call<NativeObject>("getPackageManager");
            using var intent = packageManager?.Call<NativeObject>("getLaunchIntentForPackage", packageName);
            return intent is not null;
        }
        catch (NativeInteropException)
        {
            return false;
        }
    }
}
