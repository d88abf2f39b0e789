using System.Globalization;
using Device.Android;
using Platform.Diagnostics;

namespace Ambrel.Privacy;

/// <summary>The device's culture and region, read once when the program loads from the platform's default locale; kept by the current run's framework.</summary>
public static class SystemLocaleProvider
{
    public static CultureInfo CultureInfo
    {
        get => FrameworkContext.Required.SystemCulture;
        private set => FrameworkContext.Required.SystemCulture = value;
    }

    public static RegionInfo RegionInfo
    {
        get => FrameworkContext.Required.SystemRegion;
        private set => FrameworkContext.Required.SystemRegion = value;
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
            EngineLog.WriteCurrent(LogLevel.Error, $"{nameof(SystemLocaleProvider)}: {exception.Message}");
        }
    }
}
