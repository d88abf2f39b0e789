namespace Device.Android.StandIns;

/// <summary>"android.content.Intent": an action and, for a launch intent, the package it starts.</summary>
public sealed class IntentStandIn : NativeStandIn
{
    public const string JavaClass = "android.content.Intent";
    public const string ActionMain = "android.intent.action.MAIN";

    public IntentStandIn(AndroidDevice device)
        : base(device, JavaClass)
    {
        Constructor(args => new Instance(device, args.Count > 0 ? args.String(0) ?? "" : "", ""));
    }

    public sealed class Instance : NativeStandIn
    {
        public Instance(AndroidDevice device, string action, string package)
            : base(device, JavaClass)
        {
            Action = action;
            Package = package;
            Method("getAction", _ => Action);
            Method("getPackage", _ => Package);
            Method("setPackage", args =>
            {
                Package = args.String(0) ?? "";
                return this;
            });
        }

        public string Action { get; }

        public string Package { get; private set; }
    }
}
