using System.Text.Json.Serialization;
using Ambrel.Data;

namespace Ambrel.Assets;

/// <summary>The remote resources the assets service may download, where they live and which version each must have.</summary>
public class AssetsConfigNode : ConfigNode
{
    public const string ConfigKey = "CoreAssets";

    private const int MaxRetentionDays = 36500;

    /// <summary>Download timeout in milliseconds.</summary>
    public int timeout = 60000;

    /// <summary>Days a temporary file may go unaccessed before the start-up cleanup removes it.</summary>
    public int temporaryResourcesRetention = 7;

    public AssetsServerConfig? serverConfig;
    public List<AssetsResource> resources = new();

    private TimeSpan temporaryResourcesRetentionTimeSpan = TimeSpan.MinValue;

    public override string Key => ConfigKey;

    public override string DefaultNodeFileName => "Assets Config Node";

    /// <summary>The retention as a duration; computed on first use and then reused.</summary>
    [JsonIgnore]
    public TimeSpan TemporaryResourcesRetentionTimeSpan
    {
        get
        {
            // A century is as good as forever, and keeps the cleanup's date arithmetic in range.
            if (temporaryResourcesRetentionTimeSpan == TimeSpan.MinValue)
                temporaryResourcesRetentionTimeSpan = TimeSpan.FromDays(Math.Min(temporaryResourcesRetention, MaxRetentionDays));
            return temporaryResourcesRetentionTimeSpan;
        }
    }

    /// <summary>The first resource with exactly that identifier.</summary>
    public AssetsResource FindResource(string resourceName)
    {
        foreach (var resource in resources)
        {
            if (resource.identifier == resourceName)
                return resource;
        }
        throw new ArgumentException($"Could not find resource named \"{resourceName}\" in Assets config.");
    }
}
