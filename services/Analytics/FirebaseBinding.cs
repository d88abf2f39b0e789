using Device.Android;
using Services.Helpers;

namespace Services.Analytics;

/// <summary>
/// The analytics bridge: the only way the services layer sends analytics events and user
/// properties, as static calls on the publisher's native analytics class. On a device with only
/// the Huawei mobile services every native call is skipped (once-only markers are still kept).
/// </summary>
/// <remarks>
/// Main thread only. A failing native call is logged and swallowed: analytics never stops the game.
/// Parameter values keep their type (text, int, long, float, double, bool); others are left out.
/// </remarks>
public static class FirebaseBinding
{
    public const string AnalyticsJavaClass = "com.fernhollow.sdk.firebase.core.Analytics";

    /// <summary>Events and user properties handed to the native class in this run.</summary>
    public static int Sent => ServicesState.Current.AnalyticsSent;

    public static void LogEvent(string name) => CallNative(nameof(LogEvent), analytics =>
    {
        analytics.CallStatic("logEvent", name);
        ServicesState.Current.AnalyticsSent++;
    });

    public static void LogEvent(string name, IReadOnlyDictionary<string, object?> parameters) => CallNative(nameof(LogEvent), analytics =>
    {
        using var bundle = AndroidUtils.CreateAndroidBundleFromDictionary(parameters);
        analytics.CallStatic("logEvent", name, bundle);
        ServicesState.Current.AnalyticsSent++;
    });

    /// <summary>Sends the event unless it was sent before in this installation.</summary>
    public static void LogEventOnce(string name)
    {
        var preferences = ServicesState.Current.Preferences;
        var key = OnceKey(name);
        if (preferences.GetInt(key) != 0)
            return;
        preferences.SetInt(key, 1);
        LogEvent(name);
    }

    public static void SetProperty(string name, string value) => CallNative(nameof(SetProperty), analytics =>
    {
        analytics.CallStatic("setUserProperty", name, value);
        ServicesState.Current.AnalyticsSent++;
    });

    public static void SetConsent(bool granted) => CallNative(nameof(SetConsent), analytics => analytics.CallStatic("setConsent", granted));

    /// <summary>Asks for the app-instance id; it arrives later on the "FirebaseManager" object.</summary>
    public static void RequestAppInstanceId() => CallNative(nameof(RequestAppInstanceId), analytics => analytics.CallStatic("getAppInstanceId"));

    /// <summary>The app-instance id, or null before it arrived.</summary>
    public static string? GetAppInstanceId() => FirebaseManager.AppInstanceId;

    // Remote configuration and notifications have their own bridges on this platform.
    public static void InitializeConfig()
    {
    }

    public static void FetchConfig()
    {
    }

    public static void ManualRegisterNotification()
    {
    }

    /// <summary>The preference marking a once-only event as sent.</summary>
    public static string OnceKey(string name) => $"event_{name}_tracked";

    private static void CallNative(string operation, Action<NativeClass> call)
    {
        if (AndroidUtils.IsHmsOnly())
            return;
        try
        {
            using var analytics = new NativeClass(AnalyticsJavaClass);
            call(analytics);
        }
        catch (NativeInteropException exception)
        {
            ServicesLog.Error(nameof(FirebaseBinding), operation, exception.Message);
        }
    }
}
