namespace Device.Android.StandIns;

/// <summary>
/// "com.facebook.ads.AdSettings" of the Facebook audience network: the data-processing options that
/// the mediated networks pass on (an empty list with country 0 and state 0 lifts every restriction).
/// </summary>
public sealed class FacebookAdSettingsStandIn : NativeStandIn
{
    public const string JavaClass = "com.facebook.ads.AdSettings";

    public FacebookAdSettingsStandIn(AndroidDevice device)
        : base(device, JavaClass)
    {
        Method("setDataProcessingOptions", args =>
        {
            if (args.Count is not (1 or 3))
                args.Expect(3);
            Options = args[0] switch
            {
                string[] texts => texts,
                null => [],
                var other => throw new NativeInteropException($"java.lang.NoSuchMethodError: {JavaClass}.setDataProcessingOptions expects String[] at position 0, got {other.GetType().Name}."),
            };
            Country = args.Count == 3 ? args.Int(1) : 0;
            State = args.Count == 3 ? args.Int(2) : 0;
            IsSet = true;
        });
    }

    public bool IsSet { get; private set; }

    public IReadOnlyList<string> Options { get; private set; } = [];

    public int Country { get; private set; }

    public int State { get; private set; }
}
