using System.Collections;
using System.Globalization;
using System.Text.Json;
using Platform.Json;

namespace Services.Inspector;

/// <summary>
/// The inspector's pages as lines of text, laid out from a snapshot in two columns. A line that
/// starts with <see cref="Heading"/> titles a section.
/// </summary>
public static class InspectorPages
{
    public const string Heading = "# ";

    public static readonly string[] Names = ["Ads", "Parameters", "Services"];

    /// <summary>The left and right column of the page.</summary>
    public static (List<string> Left, List<string> Right) Lay(Dictionary<string, object?> snapshot, string page) => page switch
    {
        "Parameters" => Parameters(snapshot),
        "Services" => (Sections(snapshot, "framework", "impressions", "analytics"), Sections(snapshot, "crossPromo")),
        _ => (Sections(snapshot, "consent", "provider", "interstitial"), Sections(snapshot, "rewarded", "banner", "outcomes")),
    };

    private static List<string> Sections(Dictionary<string, object?> snapshot, params string[] names)
    {
        var lines = new List<string>();
        foreach (var name in names)
        {
            lines.Add(Heading + name);
            Write(lines, snapshot.GetValueOrDefault(name), "");
        }
        return lines;
    }

    private static void Write(List<string> lines, object? value, string indent)
    {
        switch (value)
        {
            case IDictionary dictionary:
                foreach (DictionaryEntry entry in dictionary)
                {
                    if (entry.Value is IDictionary { Count: <= 4 } small && small.Values.Cast<object?>().All(IsScalar))
                        lines.Add($"{indent}{entry.Key}: {string.Join(", ", small.Keys.Cast<object>().Zip(small.Values.Cast<object?>(), (k, v) => $"{k} {Text(v)}"))}");
                    else if (entry.Value is ICollection { Count: 0 })
                        lines.Add($"{indent}{entry.Key}: none");
                    else if (entry.Value is IDictionary or IEnumerable and not string)
                    {
                        lines.Add($"{indent}{entry.Key}:");
                        Write(lines, entry.Value, indent + "  ");
                    }
                    else
                        lines.Add($"{indent}{entry.Key}: {Text(entry.Value)}");
                }
                break;
            case IEnumerable sequence and not string:
                foreach (var item in sequence)
                {
                    if (item is IDictionary row)
                        lines.Add(indent + string.Join("  ", row.Values.Cast<object?>().Select(Text)));
                    else
                        lines.Add(indent + Text(item));
                }
                break;
            default:
                lines.Add(indent + Text(value));
                break;
        }
    }

    /// <summary>Parameters as a table: the keys on the left, "local | remote = effective" beside each on the right.</summary>
    private static (List<string>, List<string>) Parameters(Dictionary<string, object?> snapshot)
    {
        var parameters = (Dictionary<string, object>)snapshot["parameters"]!;
        var local = (SortedDictionary<string, string>)parameters["local"];
        var remote = (SortedDictionary<string, string>)parameters["remote"];
        var effective = (SortedDictionary<string, string>)parameters["effective"];
        var keys = new List<string> { Heading + "parameter" };
        var values = new List<string> { Heading + "local | remote = effective" };
        foreach (var (key, value) in effective)
        {
            keys.Add(key);
            values.Add($"{Short(local.GetValueOrDefault(key, "-"))} | {Short(remote.GetValueOrDefault(key, "-"))} = {Short(value)}");
        }
        return (keys, values);
    }

    private static bool IsScalar(object? value) => value is null or string or bool or IFormattable;

    private static string Short(string value) => value.Length == 0 ? "\"\"" : value.Length > 10 ? value[..8] + ".." : value;

    private static string Text(object? value) => value switch
    {
        null => "-",
        bool flag => flag ? "yes" : "no",
        string text => text,
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => PlainJson.Serialize(value),
    };
}
