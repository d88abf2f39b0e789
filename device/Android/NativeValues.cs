using System.Globalization;

namespace Device.Android;

/// <summary>Turns what a stand-in returned into the type the caller asked for, as the interop's return types do.</summary>
internal static class NativeValues
{
    public static T Convert<T>(AndroidDevice device, object? raw, string className, string member)
    {
        switch (raw)
        {
            case null:
                return default!;
            case T typed:
                return typed;
            case NativeStandIn target when typeof(T) == typeof(NativeObject) || typeof(T) == typeof(object):
                return (T)(object)new NativeObject(device, target);
            case var plain when typeof(T) == typeof(NativeObject) && StandIns.BoxedValueStandIn.CanBox(plain):
                // Asked for as an object, a plain value comes boxed, as every native value is an object.
                return (T)(object)new NativeObject(device, new StandIns.BoxedValueStandIn(device, plain));
        }
        var wanted = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (raw is IConvertible && (wanted.IsPrimitive || wanted == typeof(decimal)) && raw is not string)
            return (T)System.Convert.ChangeType(raw, wanted, CultureInfo.InvariantCulture);
        throw new NativeInteropException(
            $"{className}.{member} returned {raw.GetType().Name}, which cannot be read as {typeof(T).Name}.");
    }
}
