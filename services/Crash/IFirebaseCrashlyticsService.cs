using Ambrel;

namespace Services.Crash;

/// <summary>
/// Crash reporting: custom keys, log messages and the user id that go with the next report, handled
/// exceptions reported as they happen, and the switch that lets reports leave the device.
/// </summary>
/// <remarks>Main thread only. Every operation works whether or not the service is initialized.</remarks>
[ServiceIdentifyingType]
[ServiceTypeKey("firebaseCrashlyticsServiceType", typeof(AndroidFirebaseCrashlyticsService))]
public interface IFirebaseCrashlyticsService : IAsyncCoreService
{
    void SetCustomKey(string key, string value);

    void SetCustomKey(string key, int value);

    void SetCustomKey(string key, float value);

    void SetCustomKey(string key, bool value);

    void LogMessage(string message);

    void SetUserId(string identifier);

    void LogException(Exception exception);

    void SetCrashlyticsCollectionEnabled(bool enabled);

    /// <summary>Makes the native side record a fatal test crash.</summary>
    void CrashlyticsCrash();
}
