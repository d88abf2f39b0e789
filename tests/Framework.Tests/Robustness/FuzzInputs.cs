using System.Globalization;
using System.Text;

namespace Framework.Tests.Robustness;

/// <summary>
/// Seeded inputs for the loaders: JSON documents built from the keys and field names the framework
/// reads (so that values land in typed nodes, often with the wrong type), then, for about half of
/// them, mutated as text (cut short, characters dropped or inserted, invalid escapes, comments).
/// The same seed gives the same inputs in every run.
/// </summary>
public sealed class FuzzInputs(int seed)
{
    private static readonly string[] Keys =
    [
        "logger", "servicesFacade", "diagnostics", "PluginsRemoteHandlerConfig", "sample", "a", "b",
        "releaseBuildFilterSettings", "devBuildFilterSettings", "outputType", "typeFilter", "autogenerateCategories",
        "predefinedCategories", "customCategories", "groupedCategories", "categories", "category", "logTypeFilter",
        "minimumPriority", "name", "initializeCoreAutomatically", "remoteConfigHandlerTypeName", "servicesConfig",
        "ignoredInitializationFailureTypes", "assetsServiceType", "throwExceptions", "coreDiffKey", "count", "items",
        "fixedItems", "nested", "flag", "ratio", "table", "useThisConfig", "googleSheetsCache", "sheetsNames",
    ];

    private static readonly string[] Texts =
    [
        "", "x", "Ambrel.FilteredLogger.Output.ConsoleOutput", "Ambrel.FilteredLogger.Output.EngineOutput",
        "FilteredLogger.Output.EngineOutput", "Ambrel.FilteredLogger.ILoggerOutput", "System.String", "System.IO.Stream",
        "Nowhere.Type, Missing.Assembly", "System.Collections.Generic.List`1[[System.Int32]]", "Info", "Info, Warning", "All",
        "Ambrel", "Ambrel.CrossPromo", "TRUE", "FALSE", "true", "12", "-1", "\\ud800", "\\u0000", "a/b", "../x", "{}", "[]",
    ];

    private static readonly string[] Numbers =
        ["0", "1", "-1", "2", "4", "6", "7", "3.5", "-0", "1e400", "-1e400", "4294967296", "2147483648", "9223372036854775808", "1E2", "0.0000001"];

    private static readonly string[] Insertions =
        ["{", "}", "[", "]", "\"", ",", ":", "\\", " ", "null", "\\ud800", "\\uDFFF", "/*", "*/", "//", "\u0000", "\uFEFF", "\"\\x\""];

    private readonly Random random = new(seed);

    public string Next()
    {
        var text = new StringBuilder();
        WriteObject(text, random.Next(1, 5));
        return random.Next(2) == 0 ? text.ToString() : Mutate(text.ToString());
    }

    /// <summary>An object with one of the framework's keys first, so that most inputs reach a node.</summary>
    public string NextUnder(string key)
    {
        var body = new StringBuilder();
        WriteObject(body, random.Next(1, 4));
        var text = "{\"" + key + "\":" + body + "}";
        return random.Next(3) == 0 ? Mutate(text) : text;
    }

    /// <summary>Raw bytes as a damaged file holds them: a document's start, then anything, invalid UTF-8 included.</summary>
    public byte[] NextBytes()
    {
        var bytes = new byte[random.Next(0, 64)];
        random.NextBytes(bytes);
        return [.. Encoding.UTF8.GetBytes("{\"a\":"), .. bytes];
    }

    private void WriteValue(StringBuilder text, int depth)
    {
        var choice = random.Next(depth > 0 ? 9 : 6);
        switch (choice)
        {
            case 0:
                text.Append("null");
                break;
            case 1:
                text.Append(random.Next(2) == 0 ? "true" : "false");
                break;
            case 2:
            case 3:
                text.Append(Numbers[random.Next(Numbers.Length)]);
                break;
            case 4:
            case 5:
                text.Append('"').Append(Texts[random.Next(Texts.Length)]).Append('"');
                break;
            case 6:
                WriteArray(text, depth - 1);
                break;
            default:
                WriteObject(text, depth - 1);
                break;
        }
    }

    private void WriteObject(StringBuilder text, int depth)
    {
        text.Append('{');
        var count = random.Next(0, 5);
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
                text.Append(',');
            var key = random.Next(8) == 0 ? "k" + random.Next(100).ToString(CultureInfo.InvariantCulture) : Keys[random.Next(Keys.Length)];
            text.Append('"').Append(key).Append("\":");
            WriteValue(text, depth);
        }
        text.Append('}');
    }

    private void WriteArray(StringBuilder text, int depth)
    {
        text.Append('[');
        var count = random.Next(0, 4);
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
                text.Append(',');
            WriteValue(text, depth);
        }
        text.Append(']');
    }

    private string Mutate(string text)
    {
        var result = new StringBuilder(text);
        var edits = random.Next(1, 4);
        for (var i = 0; i < edits; i++)
        {
            var at = random.Next(result.Length + 1);
            switch (random.Next(6))
            {
                case 0:
                    result.Length = at;
                    break;
                case 1 when at < result.Length:
                    result.Remove(at, 1);
                    break;
                case 2:
                    result.Insert(at, Insertions[random.Next(Insertions.Length)]);
                    break;
                case 3 when result.Length > 0:
                    var start = random.Next(result.Length);
                    var length = random.Next(1, Math.Min(20, result.Length - start) + 1);
                    result.Insert(at, result.ToString(start, length));
                    break;
                case 4:
                    result.Insert(at, new string('[', random.Next(1, 80)));
                    break;
                default:
                    result.Insert(at, (char)random.Next(0, 0xFFFF));
                    break;
            }
        }
        return result.ToString();
    }
}
