namespace Device.Android.StandIns;

/// <summary>
/// "android.util.DisplayMetrics", filled by the default display's "getMetrics", which the current
/// activity reaches through "getWindowManager" and "getDefaultDisplay". A profile without a display
/// makes "getMetrics" fail, as a device whose metrics cannot be read does.
/// </summary>
public sealed class DisplayMetricsStandIn : NativeStandIn
{
    public const string JavaClass = "android.util.DisplayMetrics";
    public const string WindowManagerClass = "android.view.WindowManager";
    public const string DisplayClass = "android.view.Display";

    public DisplayMetricsStandIn(AndroidDevice device)
        : base(device, JavaClass)
    {
        Constructor(_ => new Instance(device));
    }

    public sealed class Instance : NativeStandIn
    {
        public Instance(AndroidDevice device)
            : base(device, JavaClass)
        {
            Field("widthPixels", () => Metrics.WidthPixels);
            Field("heightPixels", () => Metrics.HeightPixels);
            Field("xdpi", () => Metrics.Xdpi);
            Field("ydpi", () => Metrics.Ydpi);
        }

        /// <summary>What the display wrote in; all zero until then, as a fresh metrics object is.</summary>
        public DisplayProfile Metrics { get; internal set; } = new() { WidthPixels = 0, HeightPixels = 0, Xdpi = 0, Ydpi = 0 };
    }

    /// <summary>The activity's window manager, whose default display fills metrics objects from the profile.</summary>
    internal sealed class WindowManager : NativeStandIn
    {
        public WindowManager(AndroidDevice device)
            : base(device, WindowManagerClass)
        {
            var display = new Display(device);
            Method("getDefaultDisplay", _ => display);
        }
    }

    internal sealed class Display : NativeStandIn
    {
        public Display(AndroidDevice device)
            : base(device, DisplayClass)
        {
            Method("getMetrics", args =>
            {
                if (args.Expect(1).Object(0) is not Instance metrics)
                    throw new NativeInteropException("java.lang.NullPointerException: getMetrics needs a DisplayMetrics");
                metrics.Metrics = device.Profile.Display ?? throw new NativeInteropException("java.lang.IllegalStateException: the display is not available");
            });
        }
    }
}
