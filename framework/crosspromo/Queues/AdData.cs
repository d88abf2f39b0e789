namespace Ambrel.CrossPromo;

/// <summary>
/// One queued ad, made from a waterfall entry. The two local paths are written by the creative
/// download manager when a file has arrived; everything else is fixed.
/// </summary>
/// <remarks>The local paths may be written on another thread than the one reading them; each is one reference write.</remarks>
public sealed class AdData
{
    public string internalIdentifier = "";
    public string name = "";
    public string remoteHostAssetUrl = "";
    public string remoteContentAssetUrl = "";
    public string impressionUrl = "";
    public string clickUrl = "";
    public volatile string localContentAssetUrl = "";
    public volatile string localHostAssetUrl = "";
    public string creationId = "";
    public string mediaType = "";

    /// <exception cref="KeyNotFoundException">The entry's content map has no "video" entry.</exception>
    public static AdData From(WaterfallEntry entry)
    {
        if (entry.contentAssetsUrl is not { } content || !content.TryGetValue(WaterfallEntry.VideoContentKey, out var video))
            throw new KeyNotFoundException($"The waterfall entry for '{entry.internalId}' has no \"{WaterfallEntry.VideoContentKey}\" content URL.");
        return new AdData
        {
            internalIdentifier = entry.internalId ?? "",
            name = entry.displayName ?? "",
            remoteHostAssetUrl = entry.hostAssetUrl ?? "",
            remoteContentAssetUrl = video ?? "",
            impressionUrl = entry.impressionUrl ?? "",
            clickUrl = entry.clickUrl ?? "",
            creationId = entry.creationId ?? "",
            mediaType = entry.mediaType ?? "",
        };
    }

    /// <summary>True when the ad has no host page or its page is local.</summary>
    public bool HostAssetReady => remoteHostAssetUrl.Length == 0 || localHostAssetUrl.Length > 0;

    /// <summary>True when the ad has no content file or its file is local.</summary>
    public bool ContentAssetReady => remoteContentAssetUrl.Length == 0 || localContentAssetUrl.Length > 0;

    public bool IsReady => HostAssetReady && ContentAssetReady;

    public AdFilterArgs FilterArgs => new(internalIdentifier, internalIdentifier, "", "", name);

    public DisplayedAdInfo ToDisplayedAdInfo(string placement) =>
        new(placement, creationId, internalIdentifier, name, clickUrl, impressionUrl, mediaType);

    public override string ToString() => $"{internalIdentifier} ({creationId})";
}
