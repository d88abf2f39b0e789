using Ambrel;
using Services.Crash;
using Services.Messaging;

namespace Services;

public sealed partial class Pebblo
{
    /// <summary>The messaging service from the framework registry, looked up on every read; assigning does nothing.</summary>
    public static IFirebaseMessagingService? FirebaseMessaging
    {
        get => Core.GetService<IFirebaseMessagingService>();
        set { }
    }

    /// <summary>The crash-reporting service from the framework registry, looked up on every read; assigning does nothing.</summary>
    public static IFirebaseCrashlyticsService? FirebaseCrashlytics
    {
        get => Core.GetService<IFirebaseCrashlyticsService>();
        set { }
    }

    // The crash-report forwarders keep working after the facade's object is gone.
    public static void CrashlyticsSetCustomKey(string key, string value) => FirebaseCrashlytics?.SetCustomKey(key, value);

    public static void CrashlyticsSetCustomKey(string key, int value) => FirebaseCrashlytics?.SetCustomKey(key, value);

    public static void CrashlyticsSetCustomKey(string key, float value) => FirebaseCrashlytics?.SetCustomKey(key, value);

    public static void CrashlyticsSetCustomKey(string key, bool value) => FirebaseCrashlytics?.SetCustomKey(key, value);

    public static void CrashlyticsLogMessage(string message) => FirebaseCrashlytics?.LogMessage(message);

    public static void CrashlyticsSetUserId(string identifier) => FirebaseCrashlytics?.SetUserId(identifier);

    public static void CrashlyticsLogException(Exception ex) => FirebaseCrashlytics?.LogException(ex);

    public static void SetCrashlyticsCollectionEnabled(bool enabled) => FirebaseCrashlytics?.SetCrashlyticsCollectionEnabled(enabled);
}
