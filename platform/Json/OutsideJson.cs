using System.Text.Json;

namespace Platform.Json;

/// <summary>
/// The limits every reader of JSON from outside the program keeps: files a person edits, answers of
/// servers, values other programs stored. Nesting stops at <see cref="MaxDepth"/> levels, so that
/// no walk over a document can run out of stack, and a number that no double holds (1e400) or an
/// integer beyond 64 bits is found with its place, so that a reader can refuse it by name instead
/// of taking infinity or a rounded value for it.
/// </summary>
public static class OutsideJson
{
    /// <summary>Far deeper than any document of the program nests, far shallower than a recursive walk can go.</summary>
    public const int MaxDepth = 64;

    /// <summary>Strict JSON, nested at most <see cref="MaxDepth"/> levels.</summary>
    public static JsonDocumentOptions Strict { get; } = new() { MaxDepth = MaxDepth };

    /// <summary>JSON that a person writes: comments and trailing commas allowed, nested at most <see cref="MaxDepth"/> levels.</summary>
    public static JsonDocumentOptions Lenient { get; } = new() { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Whether <paramref name="value"/> is a number that reads as no finite double, or an integer too large for 64 bits.</summary>
    public static bool IsAbsurdNumber(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number)
            return false;
        if (!value.TryGetDouble(out var number) || !double.IsFinite(number))
            return true;
        if (value.TryGetInt64(out _) || value.TryGetUInt64(out _))
            return false;
        var text = value.GetRawText();
        return text.IndexOfAny(['.', 'e', 'E']) < 0;
    }

    /// <summary>The first absurd number in <paramref name="element"/> (see <see cref="IsAbsurdNumber"/>) with its place, as "a.b[2]" below <paramref name="place"/>; null when there is none.</summary>
    public static (string Place, string Number)? FindAbsurdNumber(JsonElement element, string place = "")
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Number when IsAbsurdNumber(element):
                return (place.Length == 0 ? "the document" : place, element.GetRawText());
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                    if (FindAbsurdNumber(member.Value, place.Length == 0 ? member.Name : $"{place}.{member.Name}") is { } found)
                        return found;
                return null;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                    if (FindAbsurdNumber(item, $"{place}[{index++}]") is { } found)
                        return found;
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// The byte offset in <paramref name="json"/> (read leniently) of the value that the member
    /// names of <paramref name="path"/> lead to from the root object; null when the text has no such
    /// value or cannot be read that far.
    /// </summary>
    public static long? OffsetOf(string json, IReadOnlyList<string> path)
    {
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(json), new JsonReaderOptions
        {
            MaxDepth = MaxDepth,
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        // How many names of the path the reader has entered.
        var matched = 0;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return null;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == matched)
                    return null;
                if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != matched + 1)
                    continue;
                var name = reader.GetString();
                reader.Read();
                if (name != path[matched])
                {
                    reader.Skip();
                    continue;
                }
                if (++matched == path.Count)
                    return reader.TokenStartIndex;
                if (reader.TokenType != JsonTokenType.StartObject)
                    return null;
            }
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException)
        {
        }
        return null;
    }

    /// <summary>"the number N at P is beyond what a number holds", for a found absurd number.</summary>
    public static string DescribeAbsurd((string Place, string Number) found) =>
        $"the number {Shorten(found.Number)} at {found.Place} is beyond what a number holds";

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";
}
