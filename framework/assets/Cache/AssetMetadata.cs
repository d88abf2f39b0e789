using System.Text.Json;
using Platform.Json;

namespace Ambrel.Assets;

/// <summary>
/// What the meta file beside a cached file records: the file's version, the Content-Type the server
/// sent, and the extension the file was given. A meta file comes from disk and may be damaged or
/// edited, so reading one checks every member and names what is wrong instead of throwing.
/// </summary>
[Serializable]
public sealed class AssetMetadata
{
    /// <summary>The extensions a cached file may be given, each with the Content-Type that gives it.</summary>
    private static readonly (string MimeType, string Extension)[] MappedTypes =
    [
        ("video/mp4", ".mp4"),
        ("text/html", ".html"),
        ("image/png", ".png"),
        ("image/gif", ".gif"),
        ("image/jpg", ".jpg"),
        ("image/jpeg", ".jpg"),
    ];

    public uint fileVersion;
    public string mimeType = "";
    public string fileExtension = "";

    public AssetMetadata()
    {
    }

    public AssetMetadata(uint fileVersion, string? mimeType, string? fileExtension)
    {
        this.fileVersion = fileVersion;
        this.mimeType = mimeType ?? "";
        this.fileExtension = fileExtension ?? "";
    }

    /// <summary>The extension for a Content-Type header value, or "" for any other type or none.</summary>
    public static string ExtensionForMimeType(string? contentType)
    {
        if (string.IsNullOrWhiteSpace(contentType))
            return "";
        var mediaType = contentType.Split(';', 2)[0].Trim();
        foreach (var (mime, extension) in MappedTypes)
        {
            if (string.Equals(mime, mediaType, StringComparison.OrdinalIgnoreCase))
                return extension;
        }
        return "";
    }

    /// <summary>Every extension a Content-Type can give.</summary>
    public static IReadOnlyList<string> MappedExtensions { get; } = MappedTypes.Select(t => t.Extension).Distinct().ToArray();

    /// <summary>Whether <paramref name="extension"/> is "" or one that a Content-Type can give.</summary>
    public static bool IsKnownExtension(string extension) =>
        extension.Length == 0 || MappedExtensions.Contains(extension);

    public string ToJson() => JsonSerializer.Serialize(this, AssetMetadataJsonContext.Default.AssetMetadata);

    /// <summary>Reads a meta file's text; false with the reason in <paramref name="error"/> when it is not a sound record.</summary>
    public static bool TryParse(string text, out AssetMetadata metadata, out string error)
    {
        metadata = new AssetMetadata();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, OutsideJson.Strict);
        }
        catch (JsonException exception)
        {
            error = "it is not valid JSON (" + exception.Message + ")";
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"it holds a JSON {root.ValueKind.ToString().ToLowerInvariant()} instead of an object";
                return false;
            }
            if (!root.TryGetProperty("fileVersion", out var version))
            {
                error = "it has no \"fileVersion\"";
                return false;
            }
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetUInt32(out metadata.fileVersion))
            {
                error = $"its \"fileVersion\" {version.GetRawText()} is not a whole number from 0 to {uint.MaxValue}";
                return false;
            }
            if (!TryReadText(root, "mimeType", out metadata.mimeType, out error) ||
                !TryReadText(root, "fileExtension", out metadata.fileExtension, out error))
                return false;
            if (!IsKnownExtension(metadata.fileExtension))
            {
                error = $"its \"fileExtension\" \"{metadata.fileExtension}\" is none of \"\", {string.Join(", ", MappedExtensions.Select(e => $"\"{e}\""))}";
                return false;
            }
            // Configured resources keep their name and record "" whatever their type; a named extension must match the type.
            if (metadata.fileExtension.Length > 0 && ExtensionForMimeType(metadata.mimeType) != metadata.fileExtension)
            {
                error = $"its \"fileExtension\" \"{metadata.fileExtension}\" does not belong to its \"mimeType\" \"{metadata.mimeType}\"";
                return false;
            }
        }
        error = "";
        return true;
    }

    private static bool TryReadText(JsonElement root, string name, out string value, out string error)
    {
        value = "";
        error = "";
        if (!root.TryGetProperty(name, out var element) || element.ValueKind == JsonValueKind.Null)
            return true;
        if (element.ValueKind != JsonValueKind.String)
        {
            error = $"its \"{name}\" {element.GetRawText()} is not a text";
            return false;
        }
        value = element.GetString()!;
        return true;
    }
}
