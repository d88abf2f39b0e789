namespace Device.Android.StandIns;

/// <summary>"android.os.Bundle": typed entries by key, in the order they were put; "keySet" gives the keys in that order.</summary>
public sealed class BundleStandIn : NativeStandIn
{
    public const string JavaClass = "android.os.Bundle";

    public BundleStandIn(AndroidDevice device)
        : base(device, JavaClass)
    {
        Constructor(_ => new Instance(device));
    }

    public sealed class Instance : NativeStandIn
    {
        private readonly List<KeyValuePair<string, object?>> entries = new();

        public Instance(AndroidDevice device)
            : base(device, JavaClass)
        {
            Method("putString", args => Put(args.String(0), args.String(1)));
            Method("putBoolean", args => Put(args.String(0), args.Bool(1)));
            Method("putInt", args => Put(args.String(0), args.Int(1)));
            Method("putLong", args => Put(args.String(0), args.Long(1)));
            Method("putFloat", args => Put(args.String(0), args.Float(1)));
            Method("putDouble", args => Put(args.String(0), args.Double(1)));
            Method("get", args => Find(args.String(0)));
            Method("getString", args => Find(args.String(0)) as string);
            Method("containsKey", args => entries.Any(e => e.Key == args.String(0)));
            Method("size", _ => entries.Count);
            Method("keySet", _ => new KeySet(device, entries.Select(e => e.Key).ToArray()));
        }

        public IReadOnlyList<KeyValuePair<string, object?>> Entries => entries;

        /// <summary>Puts an entry as "putString" and its kin do, replacing one with the same key in place.</summary>
        public void Put(string? key, object? value)
        {
            var at = entries.FindIndex(e => e.Key == key);
            var entry = new KeyValuePair<string, object?>(key ?? "", value);
            if (at >= 0)
                entries[at] = entry;
            else
                entries.Add(entry);
        }

        private object? Find(string? key) => entries.FirstOrDefault(e => e.Key == key).Value;
    }

    /// <summary>"java.util.Set" of a bundle's keys, taken when it was asked for.</summary>
    public sealed class KeySet : NativeStandIn
    {
        public KeySet(AndroidDevice device, string[] keys)
            : base(device, "java.util.Set")
        {
            Method("size", _ => keys.Length);
            Method("toArray", _ => (string[])keys.Clone());
            Method("contains", args => keys.Contains(args.Expect(1).String(0)));
        }
    }
}
