using System.Globalization;
using System.Text;

namespace Ambrel.Assets;

/// <summary>
/// Cache paths of configured and temporary resources, and server URL joining. Every path is relative
/// to the persistent data directory with "/" as separator, and stays inside its cache folder: names
/// from configuration that would leave it are refused, and names taken from a URL are reduced to
/// characters that are safe in a file name on every platform.
/// </summary>
public static class AssetsUtility
{
    public const string ResourcesRelativePath = "AssetBundles";
    public const string TemporaryFilesRelativePath = "Temp";

    /// <summary>The longest base name kept from a URL; the hash that follows it keeps names apart.</summary>
    internal const int MaxBaseNameLength = 80;

    private static readonly char[] LeadingSeparators = ['/', '\\'];

    /// <summary>"AssetBundles" joined with <paramref name="relativePath"/> after its leading separators.</summary>
    /// <exception cref="ArgumentException">The path has a segment that is empty, "." or "..", or holds a character that is unsafe in a file name.</exception>
    public static string GetFilePathInCache(string relativePath)
    {
        var trimmed = relativePath.TrimStart(LeadingSeparators);
        if (CheckRelativePath(trimmed) is { } reason)
            throw new ArgumentException($"Cache path \"{relativePath}\" is refused: {reason}.", nameof(relativePath));
        return ResourcesRelativePath + "/" + trimmed;
    }

    /// <summary>The resource identifier, or resource identifier "/" variant identifier, under "AssetBundles".</summary>
    public static string GetVariantCachePath(AssetsResource resource, AssetsResourceVariant variant) =>
        GetFilePathInCache(string.IsNullOrEmpty(variant.identifier) ? resource.identifier : resource.identifier + "/" + variant.identifier);

    /// <summary>Where earlier builds kept the variant: its server path under "AssetBundles"; null when that path is not a safe one.</summary>
    public static string? GetLegacyCachePath(AssetsResourceVariant variant)
    {
        var trimmed = variant.serverRelativePath.TrimStart(LeadingSeparators);
        return CheckRelativePath(trimmed) is null ? ResourcesRelativePath + "/" + trimmed : null;
    }

    /// <summary>Why a relative path is unsafe, or null when each of its "/"-separated segments is a plain file name.</summary>
    public static string? CheckRelativePath(string path)
    {
        if (path.Length == 0)
            return "it is empty";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0)
                return "it has an empty segment";
            if (segment is "." or "..")
                return $"it has the segment \"{segment}\"";
            foreach (var c in segment)
            {
                if (char.IsControl(c) || c is '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
                    return $"it holds the character U+{(int)c:X4}";
            }
        }
        return null;
    }

    /// <summary>
    /// The URL's temporary path. When its meta file exists, <paramref name="metadata"/> is the record
    /// and the path carries the recorded extension; otherwise <paramref name="metadata"/> is null and the
    /// path has no extension. A meta file that cannot be read counts as missing.
    /// </summary>
    public static string GetTemporaryCachePathForUrl(string url, out AssetMetadata? metadata)
    {
        var basePath = GetTemporaryBasePathForUrl(url);
        metadata = Cache.LoadFileMeta(basePath + Cache.MetaExtension, Cache.CacheTargetDirectory);
        return metadata is null ? basePath : basePath + metadata.fileExtension;
    }

    /// <summary>"Temp/", the URL's base name, "_" and its hash: the data file's path before any extension, and its meta file's path without ".meta".</summary>
    public static string GetTemporaryBasePathForUrl(string url) =>
        TemporaryFilesRelativePath + "/" + GetUrlBaseName(url) + "_" + GetUrlHash(url);

    /// <summary>The URL's last "/"-separated segment cut before its last ".", with unsafe characters replaced by "_".</summary>
    public static string GetUrlBaseName(string url)
    {
        var segment = url[(url.LastIndexOf('/') + 1)..];
        var dot = segment.LastIndexOf('.');
        if (dot >= 0)
            segment = segment[..dot];
        var name = new StringBuilder(Math.Min(segment.Length, MaxBaseNameLength));
        foreach (var c in segment)
        {
            if (name.Length == MaxBaseNameLength)
                break;
            name.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_');
        }
        return name.ToString();
    }

    /// <summary>The absolute value of the URL's stable hash in decimal; the most negative hash keeps its sign.</summary>
    public static string GetUrlHash(string url)
    {
        var hash = GetStableHashCode(url);
        return (hash == int.MinValue ? hash : Math.Abs(hash)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A 32-bit hash of the text's UTF-16 units that never changes between runs or builds, because it
    /// names files that outlive the process: two interleaved multiply-by-33-and-xor sums, one over the
    /// even units and one over the odd, stopping at the end or at a zero unit.
    /// </summary>
    public static int GetStableHashCode(string text)
    {
        unchecked
        {
            int h1 = 5381, h2 = 5381;
            for (var i = 0; i < text.Length; i += 2)
            {
                if (text[i] == '\0')
                    break;
                h1 = (h1 * 33) ^ text[i];
                if (i + 1 >= text.Length || text[i + 1] == '\0')
                    break;
                h2 = (h2 * 33) ^ text[i + 1];
            }
            return h1 + h2 * 1566083941;
        }
    }

    /// <summary><paramref name="baseUri"/> without its trailing "/", one "/", then <paramref name="relativeUri"/> without its leading "/".</summary>
    public static string CombineUri(string baseUri, string relativeUri)
    {
        if (string.IsNullOrEmpty(baseUri))
            throw new ArgumentException("Server url cannot be empty.", nameof(baseUri));
        return baseUri.TrimEnd('/') + "/" + relativeUri.TrimStart('/');
    }
}
