using System.Text.Json;
using Platform.Json;

namespace Device.Android.WebViews;

/// <summary>
/// The display content the program passes with a web-view ad: a JSON object whose members name,
/// for each content slot of the host page (for example "$asset_path_0$"), the local file to show there.
/// </summary>
public static class DisplayContent
{
    /// <summary>The file for <paramref name="slot"/>, or the reason there is none.</summary>
    public static bool TryGetFile(string? json, string slot, out string file, out string error)
    {
        file = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "No display content was given.";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(json, OutsideJson.Strict);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "The display content is not a JSON object.";
                return false;
            }
            if (!document.RootElement.TryGetProperty(slot, out var value) || value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
            {
                error = $"The display content names no file for \"{slot}\".";
                return false;
            }
            file = value.GetString()!;
            error = "";
            return true;
        }
        catch (JsonException exception)
        {
            error = $"The display content is not JSON: {exception.Message}";
            return false;
        }
    }
}
