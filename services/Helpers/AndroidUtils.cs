using Device.Android;
using Device.Android.StandIns;

namespace Services.Helpers;

/// <summary>Small questions to the Android runtime and the publisher's device-utility class.</summary>
public static class AndroidUtils
{
    public enum Storefront
    {
        GooglePlayStore = 0,
        HuaweiAppGallery = 1,
    }

    public const string DeviceUtilityClass = DeviceUtilityStandIn.JavaClass;
    public const string BundleClass = "android.os.Bundle";

    /// <summary>The Huawei store for a build whose package identifier ends with ".huawei", the Google store otherwise.</summary>
    public static Storefront GetCurrentStorefront() =>
        AndroidDevice.Current.Profile.PackageName.EndsWith(".huawei", StringComparison.Ordinal) ? Storefront.HuaweiAppGallery : Storefront.GooglePlayStore;

    /// <summary>
    /// Whether the device has only the Huawei mobile services: the device-utility class says so, or the
    /// local parameter "FORCE_HMS" is "true" in any case. Asked once per run; later calls give the same answer.
    /// </summary>
    public static bool IsHmsOnly()
    {
        // Outside a run there is no device to ask.
        if (PlatformHelpersState.Current is not { } state)
            return false;
        if (state.HmsOnly is { } known)
            return known;
        // The lookup may start the facade, whose services ask this themselves: read it first, so the
        // device is asked once.
        var forced = Pebblo.GetLocalParameter("FORCE_HMS").ToLowerInvariant() == "true";
        if (state.HmsOnly is { } askedMeanwhile)
            return askedMeanwhile;
        var native = false;
        try
        {
            using var utility = DeviceUtility();
            native = utility.Call<bool>("IsHmsOnly");
        }
        catch (NativeInteropException exception)
        {
            ServicesLog.Error(nameof(AndroidUtils), nameof(IsHmsOnly), exception.Message);
        }
        state.HmsOnly = native || forced;
        return native || forced;
    }

    public static string GetProp(string key)
    {
        using var utility = DeviceUtility();
        return utility.Call<string>("GetAndroidSystemProperty", key) ?? "";
    }

    /// <summary>A native bundle with one entry per text, bool, int, long, float or double value; other values are left out.</summary>
    public static NativeObject CreateAndroidBundleFromDictionary(IReadOnlyDictionary<string, object?> parameters)
    {
        var bundle = new NativeObject(BundleClass);
        foreach (var (key, value) in parameters)
        {
            switch (value)
            {
                case string text:
                    bundle.Call("putString", key, text);
                    break;
                case bool flag:
                    bundle.Call("putBoolean", key, flag);
                    break;
                case int number:
                    bundle.Call("putInt", key, number);
                    break;
                case long number:
                    bundle.Call("putLong", key, number);
                    break;
                case float number:
                    bundle.Call("putFloat", key, number);
                    break;
                case double number:
                    bundle.Call("putDouble", key, number);
                    break;
            }
        }
        return bundle;
    }

    /// <summary>The device-utility class's instance, from its class-level "instance".</summary>
    internal static NativeObject DeviceUtility()
    {
        using var type = new NativeClass(DeviceUtilityClass);
        return type.GetStatic<NativeObject>("instance") ?? throw new NativeInteropException($"{DeviceUtilityClass}.instance is null");
    }
}
