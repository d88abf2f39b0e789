using System.Text.Json.Serialization;

namespace Publisher.CrossPromo;

/// <summary>One ad of a waterfall, with the member names the game's waterfall source reads.</summary>
public sealed record WaterfallEntry(
    [property: JsonPropertyName("internalId")] string InternalId,
    [property: JsonPropertyName("targetPlacement")] string TargetPlacement,
    [property: JsonPropertyName("hostAssetUrl")] string HostAssetUrl,
    [property: JsonPropertyName("contentAssetsUrl")] IReadOnlyDictionary<string, string> ContentAssetsUrl,
    [property: JsonPropertyName("impressionUrl")] string ImpressionUrl,
    [property: JsonPropertyName("clickUrl")] string ClickUrl,
    [property: JsonPropertyName("displayName")] string DisplayName,
    [property: JsonPropertyName("creationId")] string CreationId,
    [property: JsonPropertyName("mediaType")] string MediaType)
{
    public static readonly IReadOnlyList<string> FieldNames =
        ["internalId", "targetPlacement", "hostAssetUrl", "contentAssetsUrl", "impressionUrl", "clickUrl", "displayName", "creationId", "mediaType"];

    /// <summary>The same entry with every address that starts with "/" made absolute on <paramref name="server"/>.</summary>
    public WaterfallEntry ResolvedOn(Uri server)
    {
        string Resolve(string url) => url.StartsWith('/') && !url.StartsWith("//", StringComparison.Ordinal) ? new Uri(server, url).AbsoluteUri : url;
        return this with
        {
            HostAssetUrl = Resolve(HostAssetUrl),
            ContentAssetsUrl = ContentAssetsUrl.ToDictionary(p => p.Key, p => Resolve(p.Value), StringComparer.Ordinal),
            ImpressionUrl = Resolve(ImpressionUrl),
            ClickUrl = Resolve(ClickUrl),
        };
    }
}
