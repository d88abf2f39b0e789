/*
 * Answers launch-intent lookups from the device profile, which alone decides whether a package
 * counts as installed.
 */
namespace Device.Android.StandIns;

/// <summary>"android.content.pm.PackageManager": launch intents for the packages the profile lists as installed.</summary>
public sealed class PackageManagerStandIn : NativeStandIn
{
    public const string JavaClass = "android.content.pm.PackageManager";

    public PackageManagerStandIn(AndroidDevice device)
        : base(device, JavaClass)
    {
        Method("getLaunchIntentForPackage", args =>
        {
            var package = args.Expect(1).String(0) ?? throw new NativeInteropException("java.lang.NullPointerException: packageName is null");
            // A package that is not installed yields null rather than an exception; only a null
            // name throws.
            return device.Profile.IsInstalled(package) ? new IntentStandIn.Instance(device, IntentStandIn.ActionMain, package) : null;
        });
    }
}
