using Device.Android;
using Device.Android.StandIns;

namespace Device.Tests.Android;

public class NativeInteropTests
{
    [Fact]
    public void Calls_AreRecordedWithClassMethodAndArguments_AndAnswerWithTheProfile()
    {
        // One of the two packages asked for below is installed, so the package manager answers
        // once with an object and once with null.
        var fixture = new DeviceFixture(new DeviceProfile { Language = "pl", Country = "PL", InstalledPackages = ["com.facebook.lite"] });
        var device = fixture.Device;

        using var localeClass = new NativeClass(device, "java.util.Locale");
        using var locale = localeClass.CallStatic<NativeObject>("getDefault");
        using var packageManager = device.CurrentActivity.Call<NativeObject>("getPackageManager");
        using var installed = packageManager.Call<NativeObject>("getLaunchIntentForPackage", "com.facebook.lite");
        var missing = packageManager.Call<NativeObject>("getLaunchIntentForPackage", "com.facebook.katana");

        Assert.Equal(("pl", "PL"), (locale.Call<string>("getLanguage"), locale.Call<string>("getCountry")));
        Assert.Equal("com.facebook.lite", installed.Call<string>("getPackage"));
        Assert.Null(missing);
        var launchQueries = device.Calls.To(PackageManagerStandIn.JavaClass, "getLaunchIntentForPackage");
        // The query that answered null is recorded too, and the log keeps the order of the calls.
        Assert.Equal(["com.facebook.lite", "com.facebook.katana"], launchQueries.Select(c => (string)c.Arguments[0]!));
        Assert.Equal(NativeCallKind.Static, device.Calls.To("java.util.Locale", "getDefault").Single().Kind);
    }

    /// <summary>
    /// The first two rows name a class or a method that doesn't exist. The third finds both and
    /// fails on the argument: the text "not a flag" stands where a boolean is expected.
    /// </summary>
    [Theory]
    [InlineData("com.example.NoSuchClass", "getInstance", "java.lang.ClassNotFoundException: com.example.NoSuchClass")]
    [InlineData("java.util.Locale", "noSuchMethod", "no static method \"noSuchMethod\" in class java.util.Locale")]
    [InlineData("com.fernhollow.privacy.PrivacyPopup", "ConfigureTosAndPrivacyPolicyPopup", "expects boolean at position 0")]
    public void FailingCalls_RaiseTheInteropError(string className, string method, string message)
    {
        var device = new DeviceFixture().Device;

        var error = Assert.Throws<NativeInteropException>(() =>
        {
            // The class is created inside the checked action, so an unknown name may fail here or
            // at the call.
            using var type = new NativeClass(device, className);
            type.CallStatic(method, "not a flag");
        });

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void ReleasedHandle_CannotBeCalled()
    {
        var device = new DeviceFixture().Device;
        var bundle = new NativeObject(device, BundleStandIn.JavaClass);
        bundle.Dispose();

        Assert.Throws<NativeInteropException>(() => bundle.Call("putInt", "a", 1));
    }

    [Fact]
    public void Registry_MapsAClassNameToADesktopImplementation()
    {
        var device = new DeviceFixture().Device;
        device.Classes.Register("com.example.Echo", d => new EchoStandIn(d));

        using var echo = new NativeClass(device, "com.example.Echo");

        Assert.Equal("hi hi", echo.CallStatic<string>("twice", "hi"));
        Assert.Equal(3L, echo.CallStatic<long>("length", "abc"));
    }

    [Fact]
    public void Listener_IsCalledByMethodName_AndItsCallsAreRecorded()
    {
        var device = new DeviceFixture().Device;
        var listener = new RecordingListener();

        listener.Invoke(device, "OnAdEventReceived", "ad-1", "shown", "true");

        Assert.Equal(["ad-1 shown true"], listener.Events);
        // Checked before the failing call below, while the log holds exactly one entry.
        Assert.Equal(NativeCallKind.Listener, device.Calls.Calls.Single().Kind);
        Assert.Throws<NativeInteropException>(() => listener.Invoke(device, "OnSomethingElse"));
    }

    private sealed class EchoStandIn : NativeStandIn
    {
        public EchoStandIn(AndroidDevice device)
            : base(device, "com.example.Echo")
        {
            // Each method is bound to the string that callers use and reads its arguments by
            // position.
            Method("twice", args => $"{args.String(0)} {args.String(0)}");
            Method("length", args => args.String(0)!.Length);
        }
    }

    private sealed class RecordingListener() : NativeListener("com.example.AdListener")
    {
        public List<string> Events { get; } = new();

        /// <summary>
        /// Invoke finds this method by its name, so renaming it breaks the call without a compile
        /// error.
        /// </summary>
        public void OnAdEventReceived(string adId, string eventId, string data) => Events.Add($"{adId} {eventId} {data}");
    }
}
