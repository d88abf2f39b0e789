using Device.Android;

namespace Services.Crash;

/// <summary>
/// Crash reporting through the publisher's native crash-reporting class: every operation is one
/// static call of the same meaning, made at once. The service itself holds nothing but its state.
/// </summary>
/// <remarks>Main thread only. A failing native call is logged and swallowed: crash reporting never breaks the game.</remarks>
public sealed class AndroidFirebaseCrashlyticsService : IFirebaseCrashlyticsService
{
    public const string FirebaseCrashlyticsJavaClass = "com.fernhollow.sdk.firebase.FCrashlytics";

    public event Action? WillInitialize;

    public event Action? InitializationSucceeded;

    /// <summary>Never raised: the start cannot fail.</summary>
    public event Action? InitializationFailed
    {
        add { }
        remove { }
    }

    public event Action? WillDeinitialize;

    public event Action? Deinitialized;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        var name = GetType().Name;
        Log.InfoFormat("{0}::Initialize", name);
        if (IsInitialized)
        {
            Log.InfoFormat("Cannot initialize service of type '{0}'. It's already initialized.", name);
            return;
        }
        WillInitialize?.Invoke();
        IsInitialized = true;
        InitializationSucceeded?.Invoke();
    }

    public void Deinitialize()
    {
        var name = GetType().Name;
        Log.InfoFormat("{0}::Deinitialize", name);
        if (IsInitialized)
            WillDeinitialize?.Invoke();
        else
            Log.InfoFormat("Cannot deinitialize service of type '{0}'. It is not initialized.", name);
        IsInitialized = false;
        Deinitialized?.Invoke();
    }

    public void SetCustomKey(string key, string value) => CallStatic("setCustomKey", key, value);

    public void SetCustomKey(string key, int value) => CallStatic("setCustomKey", key, value);

    public void SetCustomKey(string key, float value) => CallStatic("setCustomKey", key, value);

    public void SetCustomKey(string key, bool value) => CallStatic("setCustomKey", key, value);

    public void LogMessage(string message) => CallStatic("logMessage", message);

    public void SetUserId(string identifier) => CallStatic("setUserId", identifier);

    public void LogException(Exception exception) => CallStatic("logException", exception);

    public void SetCrashlyticsCollectionEnabled(bool enabled) => CallStatic("setCrashlyticsCollectionEnabled", enabled);

    public void CrashlyticsCrash() => CallStatic("crashTest");

    private static void CallStatic(string method, params object?[] args)
    {
        try
        {
            using var crashlytics = new NativeClass(FirebaseCrashlyticsJavaClass);
            crashlytics.CallStatic(method, args);
        }
        catch (NativeInteropException exception)
        {
            ServicesLog.Error(nameof(AndroidFirebaseCrashlyticsService), method, exception.Message);
        }
    }
}
