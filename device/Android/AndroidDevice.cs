using System.Security.Cryptography;
using System.Text;
using Device.Android.StandIns;
using Device.Android.WebViews;
using Platform.Core;
using Platform.Io;

namespace Device.Android;

/// <summary>
/// The phone of one engine: its profile, the native classes the program can reach by name, the
/// record of every call that crossed, the messages the native side sends back, and the platform
/// requests (current activity, advertising identifier). Each engine has its own, so tests start
/// from a fresh device.
/// </summary>
public sealed class AndroidDevice
{
    private NativeObject? currentActivity;

    public AndroidDevice(Engine engine)
    {
        Engine = engine;
        Classes = new NativeClassRegistry(this);
        Links = new UrlLauncher(engine.Log);
        StandardClasses.RegisterAll(Classes);
    }

    /// <summary>The device of the current run.</summary>
    public static AndroidDevice Current =>
        Engine.Required.GetSystem<AndroidDevice>();

    public static AndroidDevice For(Engine engine) => engine.GetSystem<AndroidDevice>();

    public Engine Engine { get; }

    public DeviceProfile Profile { get; set; } = new();

    public NativeClassRegistry Classes { get; }

    public NativeCallLog Calls { get; } = new();

    public NativeMessageQueue Messages => Engine.GetSystem<NativeMessageQueue>();

    /// <summary>Where the native libraries' network I/O hands its results to the game.</summary>
    public IoCompletionQueue Io => IoCompletionQueue.For(Engine);

    public UrlLauncher Links { get; }

    public PopupPolicy PopupPolicy { get; set; } = PopupPolicy.Accept;

    /// <summary>Who answers the web-view ads: null, a person in the window; otherwise the script.</summary>
    public WebViewAdScript? WebViewAds { get; set; }

    /// <summary>The base address of the publisher's servers; null when the run has none.</summary>
    public Uri? ServicesUrl { get; set; }

    /// <summary>Engine seconds (wall seconds in the window) a native library's request may take.</summary>
    public double NetworkTimeoutSeconds { get; set; } = 10;

    /// <summary>The application's current activity, as the engine's player exposes it.</summary>
    public NativeObject CurrentActivity => currentActivity ??= new NativeObject(this, Classes.Resolve(ActivityStandIn.JavaClass).Construct([]));

    public string AdvertisingIdentifier
    {
        get
        {
            var configured = Profile.AdvertisingIdentifier.Id;
            if (configured.Length > 0)
                return configured;
            var hash = MD5.HashData(Encoding.UTF8.GetBytes(Profile.PackageName));
            return new Guid(hash).ToString();
        }
    }

    /// <summary>
    /// Asks the platform for the advertising identifier. The answer (identifier, tracking enabled,
    /// error text) comes on the main thread at the next frame.
    /// </summary>
    /// <returns>False, with no answer to come, when the platform does not support the request.</returns>
    public bool RequestAdvertisingIdentifier(Action<string, bool, string> answer)
    {
        var profile = Profile.AdvertisingIdentifier;
        Calls.Add(new NativeCall(NativeCallKind.Static, "Platform", "RequestAdvertisingIdentifierAsync", []));
        if (!profile.Supported)
            return false;
        var id = AdvertisingIdentifier;
        Messages.Post(() => answer(profile.TrackingEnabled ? id : "", profile.TrackingEnabled, ""));
        return true;
    }
}
