using System.Globalization;
using System.Text.Json;

namespace Platform.Scenes;

/// <summary>
/// Reads the plain values of a level file strictly: the JSON kind must match, and numbers must be
/// finite and of a sensible size, so a typo fails at load with its place in the file instead of
/// reaching the physics as an infinity. <c>where</c> is the text that starts the error message.
/// </summary>
public static class LevelValues
{
    /// <summary>The largest magnitude a number in a level file may have; beyond it a value is a typo, not a design.</summary>
    public const double Largest = 1e7;

    public static double Double(JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var v))
            throw new LevelFormatException($"{where}: expected a number, found {Describe(value)}.");
        if (!double.IsFinite(v) || Math.Abs(v) > Largest)
            throw new LevelFormatException($"{where}: {value.GetRawText()} is out of range (numbers in a level file lie within ±{Largest.ToString(CultureInfo.InvariantCulture)}).");
        return v;
    }

    public static float Float(JsonElement value, string where) => (float)Double(value, where);

    public static int Int(JsonElement value, string where, int min = -(int)Largest, int max = (int)Largest)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || d != Math.Floor(d))
            throw new LevelFormatException($"{where}: expected a whole number, found {Describe(value)}.");
        if (d < min || d > max)
            throw new LevelFormatException($"{where}: {value.GetRawText()} is out of range ({min} to {max}).");
        return (int)d;
    }

    public static bool Bool(JsonElement value, string where) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new LevelFormatException($"{where}: expected true or false, found {Describe(value)}."),
    };

    public static string Text(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new LevelFormatException($"{where}: expected a text in quotes, found {Describe(value)}.");

    /// <summary>An array of exactly <paramref name="count"/> numbers.</summary>
    public static float[] Floats(JsonElement value, int count, string where)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw new LevelFormatException($"{where}: expected an array of {count} numbers, found {Describe(value)}.");
        var result = new float[count];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            result[i] = Float(item, $"{where}[{i}]");
            i++;
        }
        return result;
    }

    /// <summary>A short text for a JSON value in an error message.</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"\"{Shorten(value.GetString()!)}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
        _ => Shorten(value.GetRawText()),
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
