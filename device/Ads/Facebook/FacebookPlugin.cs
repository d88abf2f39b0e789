using Device.Android;
using Platform.Core;
using Platform.Diagnostics;

namespace Device.Ads.Facebook;

/// <summary>
/// The Facebook social plug-in of one engine, as far as the app uses it: its initialization with
/// the app's settings, the data-processing options and the advertiser-tracking switch. The
/// initialization completes at the start of the next frame and calls the completion callback once;
/// a second initialization is ignored.
/// </summary>
/// <remarks>Main thread only. Every call is recorded in the device's call log under <see cref="CallLogName"/>.</remarks>
public sealed class FacebookPlugin(Engine engine)
{
    public const string CallLogName = "Facebook";

    private bool initializing;

    public static FacebookPlugin For(Engine engine) => engine.GetSystem<FacebookPlugin>();

    public static FacebookPlugin Current => For(Engine.Required);

    public bool IsInitialized { get; private set; }

    /// <summary>The settings of the initialization, or null before it.</summary>
    public FacebookInitSettings? Settings { get; private set; }

    /// <summary>The data-processing options last set (an empty list means no restriction), or null when never set.</summary>
    public IReadOnlyList<string>? DataProcessingOptions { get; private set; }

    /// <summary>Whether advertiser tracking is enabled, or null when never set.</summary>
    public bool? AdvertiserTrackingEnabled { get; private set; }

    /// <param name="onHideGame">Called with false when the plug-in covers the game and true when it gives it back; the app may pass none.</param>
    /// <param name="onInitComplete">Called once, on the main thread at the start of the next frame, when the plug-in is up.</param>
    public void Init(string appId, string? clientToken, bool cookie, bool logging, bool status, bool xfbml, bool frictionlessRequests,
        string? authResponse, string locale, Action<bool>? onHideGame, Action? onInitComplete)
    {
        Record(nameof(Init), appId, clientToken, cookie, logging, status, xfbml, frictionlessRequests, authResponse, locale);
        if (IsInitialized || initializing)
        {
            Log("Init: already initialized; the call is ignored.");
            return;
        }
        initializing = true;
        Settings = new FacebookInitSettings(appId, clientToken, cookie, logging, status, xfbml, frictionlessRequests, authResponse, locale, onHideGame is not null);
        AndroidDevice.For(engine).Messages.Post(() =>
        {
            IsInitialized = true;
            initializing = false;
            Log($"initialized for app id '{appId}'{(appId.Length == 0 ? " (no app id: logins and events will fail)" : "")}.");
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Restricts how the data of this app's users is processed; an empty list lifts every restriction.</summary>
    public void SetDataProcessingOptions(IReadOnlyList<string> options)
    {
        Record(nameof(SetDataProcessingOptions), string.Join(",", options));
        DataProcessingOptions = options.ToArray();
    }

    public void SetAdvertiserTrackingEnabled(bool enabled)
    {
        Record(nameof(SetAdvertiserTrackingEnabled), enabled);
        AdvertiserTrackingEnabled = enabled;
    }

    private void Record(string method, params object?[] args) =>
        AndroidDevice.For(engine).Calls.Add(new NativeCall(NativeCallKind.Static, CallLogName, method, args));

    private void Log(string message) => engine.Log.Write(LogLevel.Info, $"Facebook: {message}");
}

/// <summary>What the Facebook plug-in was initialized with.</summary>
public sealed record FacebookInitSettings(string AppId, string? ClientToken, bool Cookie, bool Logging, bool Status, bool Xfbml,
    bool FrictionlessRequests, string? AuthResponse, string Locale, bool HasHideCallback);
