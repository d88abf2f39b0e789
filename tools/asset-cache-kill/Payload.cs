using System.Text;
using Ambrel.Assets;

namespace AssetCacheKill;

/// <summary>
/// The content the server sends for a URL in a version: a header naming both, then bytes that
/// follow from them alone, so the checker can tell a complete file of the recorded version from
/// anything else without having seen the download.
/// </summary>
internal static class Payload
{
    public static byte[] For(string url, uint version)
    {
        var seed = AssetsUtility.GetStableHashCode(url) ^ (int)version;
        var random = new Random(seed);
        var header = Encoding.UTF8.GetBytes(url + "\n" + version + "\n");
        var body = new byte[64 * 1024 + random.Next(1024 * 1024)];
        random.NextBytes(body);
        return [.. header, .. body];
    }

    /// <summary>The URL and version a file's header names; null when the header is not there.</summary>
    public static (string Url, uint Version)? ReadHeader(byte[] data)
    {
        var text = Encoding.UTF8.GetString(data, 0, Math.Min(data.Length, 512));
        var lines = text.Split('\n', 3);
        if (lines.Length < 3 || !uint.TryParse(lines[1], out var version))
            return null;
        return (lines[0], version);
    }

    /// <summary>The Content-Type a path is served with; temporary files gain the extension it maps to.</summary>
    public static string? ContentTypeFor(string path) => Path.GetExtension(path) switch
    {
        ".mp4" => "video/mp4",
        ".png" => "image/png",
        ".html" => "text/html",
        ".jpeg" => "image/jpeg",
        _ => null,
    };
}
