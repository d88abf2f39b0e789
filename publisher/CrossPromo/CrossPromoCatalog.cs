using System.Text.Json;
using System.Text.RegularExpressions;

namespace Publisher.CrossPromo;

/// <summary>
/// What the cross-promotion endpoints serve, read from one editable JSON file: "apps", the
/// promoted apps whose creatives the server generates, and "waterfalls", per ad unit the ads in
/// delivery order, exactly as the waterfalls endpoint sends them except that addresses starting
/// with "/" are on this server. A file that cannot be used is a <see cref="FormatException"/>
/// naming the file and the member at fault.
/// </summary>
public sealed partial class CrossPromoCatalog
{
    /// <summary>The ad units, in the order the waterfalls list them.</summary>
    public static readonly IReadOnlyList<string> Units = ["EmbeddedSquare", "Banner", "Interstitial", "Rewarded"];

    public const int MaxNameLength = 60;
    public const int MaxTextLength = 200;
    public const int MaxCallToActionLength = 24;

    private CrossPromoCatalog(IReadOnlyList<PromotedApp> apps, IReadOnlyDictionary<string, IReadOnlyList<WaterfallEntry>> waterfalls)
    {
        Apps = apps;
        Waterfalls = waterfalls;
    }

    public IReadOnlyList<PromotedApp> Apps { get; }

    /// <summary>Every unit of <see cref="Units"/>, an empty list where the file names none.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<WaterfallEntry>> Waterfalls { get; }

    public PromotedApp? FindApp(string id) => Apps.FirstOrDefault(a => a.Id == id);

    public static bool IsPackageName(string text) => PackagePattern().IsMatch(text);

    /// <exception cref="FormatException">The file is missing, not JSON, or a member is wrong.</exception>
    public static CrossPromoCatalog Load(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"The cross-promotion file '{file}' cannot be read: {exception.Message}");
        }
        return Parse(text, file);
    }

    public static CrossPromoCatalog Parse(string json, string file = "(text)")
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new FormatException($"The cross-promotion file '{file}' is not valid JSON: {exception.Message}");
        }
        using (document)
        {
            var reader = new Reader(file);
            var root = document.RootElement;
            reader.Require(root, JsonValueKind.Object, "", "an object with \"apps\" and \"waterfalls\"");
            var apps = new List<PromotedApp>();
            var waterfalls = Units.ToDictionary(u => u, _ => (IReadOnlyList<WaterfallEntry>)[], StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "apps":
                        reader.Require(member.Value, JsonValueKind.Array, "apps", "a list of apps");
                        var i = 0;
                        foreach (var app in member.Value.EnumerateArray())
                        {
                            var read = reader.App(app, $"apps[{i++}]");
                            if (apps.Any(a => a.Id == read.Id))
                                throw reader.Bad($"apps[{i - 1}].id", $"repeats the app \"{read.Id}\".");
                            apps.Add(read);
                        }
                        break;
                    case "waterfalls":
                        reader.Require(member.Value, JsonValueKind.Object, "waterfalls", "an object of ad units");
                        foreach (var unit in member.Value.EnumerateObject())
                        {
                            var at = $"waterfalls.{unit.Name}";
                            if (!waterfalls.ContainsKey(unit.Name))
                                throw reader.Bad(at, $"is not an ad unit (known: {string.Join(", ", Units)}).");
                            reader.Require(unit.Value, JsonValueKind.Array, at, "a list of entries");
                            waterfalls[unit.Name] = unit.Value.EnumerateArray().Select((entry, n) => reader.Entry(entry, $"{at}[{n}]")).ToArray();
                        }
                        break;
                    default:
                        throw reader.Bad(member.Name, "is not a member of the cross-promotion file (known: apps, waterfalls).");
                }
            }
            return new CrossPromoCatalog(apps, waterfalls);
        }
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackagePattern();

    private sealed class Reader(string file)
    {
        public FormatException Bad(string at, string problem) =>
            new($"The cross-promotion file '{file}': {(at.Length == 0 ? "" : $"'{at}' ")}{problem}");

        public void Require(JsonElement value, JsonValueKind kind, string at, string expected)
        {
            if (value.ValueKind != kind)
                throw Bad(at, $"must be {expected}, not {Describe(value)}.");
        }

        public PromotedApp App(JsonElement value, string at)
        {
            Require(value, JsonValueKind.Object, at, "an object with id, name, text, callToAction, style and colors");
            string? id = null, name = null, text = null, callToAction = null;
            var style = PromotedApp.Styles[0];
            var colors = PromotedApp.DefaultColors;
            foreach (var member in value.EnumerateObject())
            {
                var field = $"{at}.{member.Name}";
                switch (member.Name)
                {
                    case "id":
                        id = Text(member.Value, field);
                        if (!IsPackageName(id))
                            throw Bad(field, $"must be a package name such as com.example.game, not \"{id}\".");
                        break;
                    case "name":
                        name = Limited(member.Value, field, MaxNameLength);
                        break;
                    case "text":
                        text = Limited(member.Value, field, MaxTextLength);
                        break;
                    case "callToAction":
                        callToAction = Limited(member.Value, field, MaxCallToActionLength);
                        break;
                    case "style":
                        style = Text(member.Value, field);
                        if (!PromotedApp.Styles.Contains(style))
                            throw Bad(field, $"must be one of {string.Join(", ", PromotedApp.Styles)}, not \"{style}\".");
                        break;
                    case "colors":
                        Require(member.Value, JsonValueKind.Array, field, "a list of three colours");
                        colors = member.Value.EnumerateArray().Select((c, n) => Color(c, $"{field}[{n}]")).ToArray();
                        if (colors.Count != 3)
                            throw Bad(field, $"must list three colours (background, accent, second accent), not {colors.Count}.");
                        break;
                    default:
                        throw Bad(field, "is not a field of an app (known: id, name, text, callToAction, style, colors).");
                }
            }
            if (id is null || name is null || callToAction is null || name.Length == 0 || callToAction.Length == 0)
                throw Bad(at, "needs a package \"id\", a \"name\" and a \"callToAction\", none of them empty.");
            return new PromotedApp(id, name, text ?? "", callToAction, style, colors);
        }

        public WaterfallEntry Entry(JsonElement value, string at)
        {
            Require(value, JsonValueKind.Object, at, $"an object with {string.Join(", ", WaterfallEntry.FieldNames)}");
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            IReadOnlyDictionary<string, string> content = new Dictionary<string, string>();
            foreach (var member in value.EnumerateObject())
            {
                var field = $"{at}.{member.Name}";
                if (member.Name == "contentAssetsUrl")
                {
                    Require(member.Value, JsonValueKind.Object, field, "an object such as { \"video\": \"/crosspromo/creatives/…/content.gif\" }");
                    content = member.Value.EnumerateObject().ToDictionary(p => p.Name, p => Text(p.Value, $"{field}.{p.Name}"), StringComparer.Ordinal);
                }
                else if (WaterfallEntry.FieldNames.Contains(member.Name))
                    texts[member.Name] = Text(member.Value, field);
                else
                    throw Bad(field, $"is not a field of a waterfall entry (known: {string.Join(", ", WaterfallEntry.FieldNames)}).");
            }
            string Field(string name) => texts.GetValueOrDefault(name, "");
            return new WaterfallEntry(Field("internalId"), Field("targetPlacement"), Field("hostAssetUrl"), content,
                Field("impressionUrl"), Field("clickUrl"), Field("displayName"), Field("creationId"), Field("mediaType"));
        }

        private string Text(JsonElement value, string at)
        {
            Require(value, JsonValueKind.String, at, "a text");
            return value.GetString()!;
        }

        private string Limited(JsonElement value, string at, int maxLength)
        {
            var text = Text(value, at).Trim();
            return text.Length <= maxLength ? text : throw Bad(at, $"is {text.Length} characters long; at most {maxLength} fit the ad views.");
        }

        private string Color(JsonElement value, string at)
        {
            var text = Text(value, at);
            try
            {
                Creatives.CreativeArt.ParseColor(text);
                return text;
            }
            catch (FormatException exception)
            {
                throw Bad(at, exception.Message);
            }
        }

        private static string Describe(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.String => $"the text \"{value.GetString()}\"",
            JsonValueKind.Number => $"the number {value.GetRawText()}",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            _ => value.GetRawText(),
        };
    }
}
