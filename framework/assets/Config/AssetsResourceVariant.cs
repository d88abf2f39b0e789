using System.Text.Json.Serialization;

namespace Ambrel.Assets;

/// <summary>One form of a resource (for example a screen size or a language) with its server path and required version.</summary>
[Serializable]
public sealed class AssetsResourceVariant
{
    /// <summary>Empty for the sole form of a resource.</summary>
    public string identifier = "";

    /// <summary>Name of an asset bundle that may already be loaded in memory.</summary>
    public string resourceName = "";

    /// <summary>Lowest acceptable version of the cached or packed file.</summary>
    public uint requiredVersion = 1;

    /// <summary>Path of the file on the server; also names the file's legacy cache location.</summary>
    public string serverRelativePath = "";

    /// <summary>Used instead of the default server when its URL is set.</summary>
    public AssetsServerConfig? customServerConfig;

    /// <summary>Path of a copy packed with the app, among the packed files.</summary>
    public string streamingAssetsPath = "";

    public uint versionInStreamingAssets = 1;

    /// <summary>The request currently downloading this variant; set and cleared by the assets service.</summary>
    [JsonIgnore]
    public AssetRequest? DownloadRequest { get; set; }

    [JsonIgnore]
    public bool IsDownloading => DownloadRequest is not null;
}
