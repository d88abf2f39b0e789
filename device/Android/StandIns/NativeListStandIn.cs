/*
 * Exposes a read-only list of string pairs to native callers as a Java list: size and get are
 * answered from the list passed in, and get wraps the pair it finds in an Entry whose two fields
 * return that pair's strings.
 */
namespace Device.Android.StandIns;

/// <summary>"java.util.ArrayList" of key-value entries, as the remote-configuration bridge hands its parameters out.</summary>
public sealed class NativeListStandIn : NativeStandIn
{
    public const string JavaClass = "java.util.ArrayList";
    public const string EntryClassName = "com.fernhollow.sdk.firebaseremoteconfig.RemoteConfigEntry";

    public NativeListStandIn(AndroidDevice device, IReadOnlyList<KeyValuePair<string, string>> entries)
        : base(device, JavaClass)
    {
        Method("size", _ => entries.Count);
        Method("get", args =>
        {
            // Valid indexes run from 0 to Count - 1: with two entries, 0 and 1 pass, while 2
            // throws "Index: 2, Size: 2".
            var index = args.Expect(1).Int(0);
            if (index < 0 || index >= entries.Count)
                throw new NativeInteropException($"java.lang.IndexOutOfBoundsException: Index: {index}, Size: {entries.Count}");
            return new Entry(device, entries[index].Key, entries[index].Value);
        });
    }

    public sealed class Entry : NativeStandIn
    {
        public Entry(AndroidDevice device, string key, string value)
            : base(device, EntryClassName)
        {
            Field("key", () => key);
            Field("value", () => value);
        }
    }
}
