using System.Globalization;

namespace Device.Android.StandIns;

/// <summary>
/// A plain value (text, boolean or number) held as a native object, as the interop hands one out
/// when the caller asks for an object: its "toString" writes it as the native side would.
/// </summary>
public sealed class BoxedValueStandIn : NativeStandIn
{
    public BoxedValueStandIn(AndroidDevice device, object value)
        : base(device, ClassOf(value))
    {
        Value = value;
        Method("toString", _ => Text(value));
        Method("equals", args => Equals(Value, args.Expect(1)[0] is NativeObject other && other.Target is BoxedValueStandIn boxed ? boxed.Value : args[0]));
    }

    public object Value { get; }

    /// <summary>Whether <paramref name="value"/> is a value the interop boxes.</summary>
    public static bool CanBox(object value) => value is string or bool or int or long or float or double or short or byte or char;

    private static string ClassOf(object value) => value switch
    {
        string => "java.lang.String",
        bool => "java.lang.Boolean",
        int => "java.lang.Integer",
        long => "java.lang.Long",
        float => "java.lang.Float",
        double => "java.lang.Double",
        short => "java.lang.Short",
        byte => "java.lang.Byte",
        char => "java.lang.Character",
        _ => "java.lang.Object",
    };

    private static string Text(object value) => value switch
    {
        bool flag => flag ? "true" : "false",
        float number => JavaDecimal(number.ToString("R", CultureInfo.InvariantCulture)),
        double number => JavaDecimal(number.ToString("R", CultureInfo.InvariantCulture)),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    // The native side always writes a decimal point: 2.0, not 2.
    private static string JavaDecimal(string text) =>
        text.Contains('.') || text.Contains('E') || text.Contains("Infinity") || text == "NaN" ? text : text + ".0";
}
