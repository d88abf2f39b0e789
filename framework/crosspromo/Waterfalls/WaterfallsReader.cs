using System.Text.Json;

namespace Ambrel.CrossPromo;

/// <summary>
/// Reads the waterfalls document: a JSON object whose members are unit names ("EmbeddedSquare",
/// "Banner", "Interstitial", "Rewarded"), each an array of entries with the <see cref="WaterfallEntry"/>
/// field names. The document comes from a server, so every entry is checked before a controller
/// sees it: its texts must be texts, it names an app and a placement, its content map names the
/// "video" creative, and each of its addresses is empty or an absolute http or https URL. An entry
/// that fails is left out with a message; the others of its unit are kept. Nothing here throws.
/// </summary>
public static class WaterfallsReader
{
    private static readonly string[] TextFields =
        ["internalId", "targetPlacement", "hostAssetUrl", "impressionUrl", "clickUrl", "displayName", "creationId", "mediaType"];

    private static readonly string[] AddressFields = ["hostAssetUrl", "impressionUrl", "clickUrl"];

    public static WaterfallsReadResult Read(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return WaterfallsReadResult.Failed("The waterfalls document is empty.");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException exception)
        {
            return WaterfallsReadResult.Failed($"The waterfalls document is not JSON: {exception.Message}");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return WaterfallsReadResult.Failed($"The waterfalls document is a JSON {Kind(document.RootElement)}, not an object of units.");
            var waterfalls = new Dictionary<AdUnit, IReadOnlyList<WaterfallEntry>>();
            var problems = new List<string>();
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (!Array.Exists(Enum.GetNames<AdUnit>(), name => name == member.Name))
                {
                    problems.Add($"The waterfalls name the unknown unit '{member.Name}'; it is ignored.");
                    continue;
                }
                var unit = Enum.Parse<AdUnit>(member.Name);
                if (waterfalls.ContainsKey(unit))
                {
                    problems.Add($"The waterfalls name the unit {unit} twice; the first list is used.");
                    continue;
                }
                if (member.Value.ValueKind != JsonValueKind.Array)
                {
                    problems.Add($"The waterfall of {unit} is a JSON {Kind(member.Value)}, not a list; the unit keeps its ads.");
                    continue;
                }
                var entries = new List<WaterfallEntry>();
                var index = 0;
                foreach (var item in member.Value.EnumerateArray())
                {
                    index++;
                    if (ReadEntry(item, out var entry) is { } reason)
                        problems.Add($"Entry {index} of the {unit} waterfall is left out: {reason}.");
                    else
                        entries.Add(entry!);
                }
                waterfalls[unit] = entries;
            }
            return new WaterfallsReadResult(waterfalls, problems, null);
        }
    }

    /// <returns>Why the entry is refused, or null with the entry.</returns>
    private static string? ReadEntry(JsonElement item, out WaterfallEntry? entry)
    {
        entry = null;
        if (item.ValueKind != JsonValueKind.Object)
            return $"it is a JSON {Kind(item)}, not an object";
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var field in TextFields)
        {
            if (!item.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null)
                texts[field] = "";
            else if (value.ValueKind == JsonValueKind.String)
                texts[field] = value.GetString()!;
            else
                return $"\"{field}\" is a JSON {Kind(value)}, not text";
        }
        if (texts["internalId"].Trim().Length == 0)
            return "it names no promoted app (\"internalId\")";
        if (texts["targetPlacement"].Trim().Length == 0)
            return "it names no placement (\"targetPlacement\")";
        if (!item.TryGetProperty("contentAssetsUrl", out var content) || content.ValueKind != JsonValueKind.Object)
            return "it has no \"contentAssetsUrl\" object";
        var contentUrls = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in content.EnumerateObject())
        {
            if (file.Value.ValueKind != JsonValueKind.String)
                return $"the content \"{file.Name}\" is a JSON {Kind(file.Value)}, not an address";
            contentUrls[file.Name] = file.Value.GetString()!;
        }
        if (!contentUrls.TryGetValue(WaterfallEntry.VideoContentKey, out var video))
            return $"its content names no \"{WaterfallEntry.VideoContentKey}\"";
        if (CheckAddress(video) is { } badVideo)
            return $"the \"{WaterfallEntry.VideoContentKey}\" content {badVideo}";
        foreach (var field in AddressFields)
        {
            if (CheckAddress(texts[field]) is { } bad)
                return $"\"{field}\" {bad}";
        }
        entry = new WaterfallEntry
        {
            internalId = texts["internalId"],
            targetPlacement = texts["targetPlacement"],
            hostAssetUrl = texts["hostAssetUrl"],
            contentAssetsUrl = contentUrls,
            impressionUrl = texts["impressionUrl"],
            clickUrl = texts["clickUrl"],
            displayName = texts["displayName"],
            creationId = texts["creationId"],
            mediaType = texts["mediaType"],
        };
        return null;
    }

    /// <summary>Why an address is unusable, or null for an empty one or an absolute http or https URL.</summary>
    public static string? CheckAddress(string address)
    {
        if (address.Length == 0)
            return null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
            return $"'{Shorten(address)}' is not an http or https address";
        return null;
    }

    private static string Kind(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        _ => "null",
    };

    private static string Shorten(string text) => text.Length <= 120 ? text : text[..117] + "...";
}
