using Device.Android;
using Platform.Core;
using Services.Helpers;

namespace Services.Analytics;

/// <summary>
/// The analytics bridge: the only way the services layer sends analytics events and user
/// properties, as static calls on the publisher's native analytics class. On a device with only
/// the Huawei mobile services every native call is skipped (once-only markers are still kept).
/// </summary>
/// <remarks>
/// Main thread only. A failing native call is logged and swallowed: analytics never stops the game;
/// outside a run there is no native class, and a call is logged and dropped.
/// Parameter values keep their type (text, int, long, float, double, bool); others are left out.
/// </remarks>
public static class FirebaseBinding
{
    public const string AnalyticsJavaClass = "com.fernhollow.sdk.firebase.core.Analytics";

    /// <summary>Events and user properties handed to the native class in this run; none outside a run.</summary>
    public static int Sent => AnalyticsState.Current?.Sent ?? 0;

    public static void LogEvent(string name) => CallNative(nameof(LogEvent), (analytics, state) =>
    {
        analytics.CallStatic("logEvent", name);
        state.Sent++;
    });

    public static void LogEvent(string name, IReadOnlyDictionary<string, object?> parameters) => CallNative(nameof(LogEvent), (analytics, state) =>
    {
        using var bundle = AndroidUtils.CreateAndroidBundleFromDictionary(parameters);
        analytics.CallStatic("logEvent", name, bundle);
        state.Sent++;
    });

    /// <summary>Sends the event unless it was sent before in this installation.</summary>
    public static void LogEventOnce(string name)
    {
        if (Engine.Current is not { } engine)
        {
            OutsideRun(nameof(LogEventOnce));
            return;
        }
        var preferences = engine.Preferences;
        var key = OnceKey(name);
        if (preferences.GetInt(key) != 0)
            return;
        preferences.SetInt(key, 1);
        LogEvent(name);
    }

    public static void SetProperty(string name, string value) => CallNative(nameof(SetProperty), (analytics, state) =>
    {
        analytics.CallStatic("setUserProperty", name, value);
        state.Sent++;
    });

    public static void SetConsent(bool granted) => CallNative(nameof(SetConsent), (analytics, _) => analytics.CallStatic("setConsent", granted));

    /// <summary>Asks for the app-instance id; it arrives later on the "FirebaseManager" object.</summary>
    public static void RequestAppInstanceId() => CallNative(nameof(RequestAppInstanceId), (analytics, _) => analytics.CallStatic("getAppInstanceId"));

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

    private static void CallNative(string operation, Action<NativeClass, AnalyticsState> call)
    {
        if (AnalyticsState.Current is not { } state)
        {
            OutsideRun(operation);
            return;
        }
        if (AndroidUtils.IsHmsOnly())
            return;
        try
        {
            using var analytics = new NativeClass(AnalyticsJavaClass);
            call(analytics, state);
        }
        catch (NativeInteropException exception)
        {
            ServicesLog.Error(nameof(FirebaseBinding), operation, exception.Message);
        }
    }

    private static void OutsideRun(string operation) =>
        ServicesLog.Warning(nameof(FirebaseBinding), operation, "no run is entered, so nothing was sent.");
}
