namespace Ambrel.CrossPromo;

/// <summary>
/// The download of one distinct remote URL and every ad waiting for it. It goes from pending (in the
/// manager's queue) to downloading, then to done (<see cref="localUrl"/> set) or failed
/// (<see cref="failed"/> set, for the rest of the run).
/// </summary>
/// <remarks>Every field is guarded by the download manager's lock.</remarks>
public sealed class AssetRequest
{
    public AssetRequest(string remoteUrl, bool isContent)
    {
        this.remoteUrl = remoteUrl;
        this.isContent = isContent;
    }

    public readonly string remoteUrl;

    /// <summary>Absolute path of the downloaded file; empty until the download succeeded.</summary>
    public string localUrl = "";

    /// <summary>A content (video) file rather than a host page; fixed by the first caller.</summary>
    public readonly bool isContent;

    /// <summary>Set when the request leaves the pending queue; never cleared.</summary>
    public bool isBeingDownloaded;

    /// <summary>Set when the download failed; the URL is not asked for again in the run.</summary>
    public bool failed;

    /// <summary>Every ad that asked for this URL, in order of asking; an ad may appear more than once.</summary>
    public readonly List<AdData> elements = new();

    public override string ToString() => remoteUrl;
}
