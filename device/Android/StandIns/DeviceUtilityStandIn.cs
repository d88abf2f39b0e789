namespace Device.Android.StandIns;

/// <summary>
/// The publisher's device-utility class, reached through its class-level "instance": whether the
/// device has only the Huawei mobile services, system properties, and the three-letter country code.
/// </summary>
public sealed class DeviceUtilityStandIn : NativeStandIn
{
    public const string JavaClass = "com.fernhollow.sdk.utils.DeviceUtils";

    public DeviceUtilityStandIn(AndroidDevice device)
        : base(device, JavaClass)
    {
        var instance = new Instance(device);
        Field("instance", () => instance);
    }

    public sealed class Instance : NativeStandIn
    {
        public Instance(AndroidDevice device)
            : base(device, JavaClass)
        {
            Method("IsHmsOnly", _ => device.Profile.HmsOnly);
            Method("GetAndroidSystemProperty", args =>
                device.Profile.SystemProperties.TryGetValue(args.Expect(1).String(0) ?? "", out var value) ? value : "");
            Method("getISOCountry", _ => device.Profile.EffectiveIso3Country);
        }
    }
}
