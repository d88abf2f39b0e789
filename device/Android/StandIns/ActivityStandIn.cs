using Platform.Diagnostics;

namespace Device.Android.StandIns;

/// <summary>
/// "android.app.Activity": the application's current activity, with its package manager, the
/// intents it starts, and the extras of the intent that started it ("getIntentExtras": a bundle, or
/// none when the app was started from its icon).
/// </summary>
public sealed class ActivityStandIn : NativeStandIn
{
    public const string JavaClass = "android.app.Activity";

    public ActivityStandIn(AndroidDevice device)
        : base(device, JavaClass)
    {
        Constructor(_ => new Instance(device));
    }

    public sealed class Instance : NativeStandIn
    {
        private readonly List<IntentStandIn.Instance> started = new();

        public Instance(AndroidDevice device)
            : base(device, JavaClass)
        {
            var packageManager = new PackageManagerStandIn(device);
            Method("getPackageManager", _ => packageManager);
            Method("getPackageName", _ => device.Profile.PackageName);
            var windowManager = new DisplayMetricsStandIn.WindowManager(device);
            Method("getWindowManager", _ => windowManager);
            Method("startActivity", args =>
            {
                if (args.Expect(1).Object(0) is not IntentStandIn.Instance intent)
                    throw new NativeInteropException("android.content.ActivityNotFoundException: no intent given");
                started.Add(intent);
                device.Engine.Log.Write(LogLevel.Info, $"Activity started intent {intent.Action}{(intent.Package.Length > 0 ? $" for {intent.Package}" : "")}.");
            });
            Method("getIntentExtras", _ => IntentExtras);
        }

        /// <summary>The extras of the intent that started the app, or null.</summary>
        public BundleStandIn.Instance? IntentExtras { get; set; }

        public IReadOnlyList<IntentStandIn.Instance> StartedIntents => started;
    }
}
