namespace Ambrel.CrossPromo;

/// <summary>
/// One ad of a waterfall, as the waterfall source delivers it. The content map's "video" entry is
/// the creative's remote URL; an entry without it is refused by the controllers.
/// </summary>
public sealed record WaterfallEntry
{
    public const string VideoContentKey = "video";

    /// <summary>The promoted app's identifier; on Android its package name.</summary>
    public string internalId = "";
    public string targetPlacement = "";

    /// <summary>The remote page that displays the creative; may be empty.</summary>
    public string hostAssetUrl = "";
    public Dictionary<string, string> contentAssetsUrl = new();
    public string impressionUrl = "";
    public string clickUrl = "";
    public string displayName = "";
    public string creationId = "";
    public string mediaType = "";
}
