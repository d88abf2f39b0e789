namespace Device.Android.StandIns;

/// <summary>"java.util.Locale": the default locale is the profile's language and country.</summary>
public sealed class LocaleStandIn : NativeStandIn
{
    public const string JavaClass = "java.util.Locale";

    public LocaleStandIn(AndroidDevice device)
        : base(device, JavaClass)
    {
        Method("getDefault", args => new Instance(device, device.Profile.EffectiveLanguage, device.Profile.EffectiveCountry));
        Constructor(args => new Instance(device, args.String(0) ?? "", args.Count > 1 ? args.String(1) ?? "" : ""));
    }

    public sealed class Instance : NativeStandIn
    {
        public Instance(AndroidDevice device, string language, string country)
            : base(device, JavaClass)
        {
            Method("getLanguage", _ => language);
            Method("getCountry", _ => country);
            Method("toString", _ => country.Length > 0 ? $"{language}_{country}" : language);
        }
    }
}
