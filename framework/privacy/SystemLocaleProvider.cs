using System.Globalization;
using Device.Android;
using Platform.Diagnostics;

namespace Ambrel.Privacy;

/// <summary>The device's culture and region, read once when the program loads from the platform's default locale; kept by the current framework context.</summary>
public static class SystemLocaleProvider
{
    public static CultureInfo CultureInfo
    {
        get => FrameworkContext.Current.SystemCulture;
        private set => FrameworkContext.Current.SystemCulture = value;
    }

    public static RegionInfo RegionInfo
    {
        get => FrameworkContext.Current.SystemRegion;
        private set => FrameworkContext.Current.SystemRegion = value;
    }

    public static void Initialize()
    {
        try
        {
            using var localeClass = new NativeClass("java.util.Locale");
            using var locale = localeClass.CallStatic<NativeObject>("getDefault");
            if (locale is null)
            {
                CultureInfo = CultureInfo.CurrentCulture;
                RegionInfo = RegionInfo.CurrentRegion;
                return;
            }
            var country = locale.Call<string>("getCountry") ?? "";
            try
            {
                RegionInfo = new RegionInfo(country);
            }
            catch (ArgumentException)
            {
                RegionInfo = RegionInfo.CurrentRegion;
            }
            var language = locale.Call<string>("getLanguage") ?? "";
            try
            {
                CultureInfo = CultureInfo.GetCultureInfo($"{language}-{country}", predefinedOnly: true);
            }
            catch (CultureNotFoundException)
            {
                CultureInfo = CultureInfo.GetCultureInfo(language, predefinedOnly: true);
            }
        }
        catch (Exception exception) when (exception is CultureNotFoundException or NativeInteropException or InvalidOperationException)
        {
            // As on the device, the failure is the platform's to log, and the culture keeps its initial value.
            EngineLog.Current.Write(LogLevel.Error, $"{nameof(SystemLocaleProvider)}: {exception.Message}");
        }
    }

    /// <summary>Back to the values before detection; for tests.</summary>
    internal static void Reset()
    {
        CultureInfo = CultureInfo.InvariantCulture;
        RegionInfo = RegionInfo.CurrentRegion;
    }
}
