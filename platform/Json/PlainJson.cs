using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Json;

/// <summary>
/// Writes plain values as JSON, the way the serializer writes them by default: null, texts, flags,
/// numbers, enums (as numbers), dates, dictionaries (as objects), other collections
/// (as arrays), and JSON nodes and elements as they are. Summaries, reports and messages are built
/// from such values; writing them directly needs no serializer contracts, so it is the same in the
/// native executable, where none can be made at run time.
/// </summary>
public static class PlainJson
{
    public static string Serialize(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
            Write(writer, value);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The value as a JSON node of its own (a node passed in is returned as it is).</summary>
    public static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        JsonNode node => node,
        _ => JsonNode.Parse(Serialize(value)),
    };

    /// <exception cref="NotSupportedException">The value, or one inside it, is not a plain value.</exception>
    public static void Write(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int number:
                writer.WriteNumberValue(number);
                break;
            case long number:
                writer.WriteNumberValue(number);
                break;
            case double number:
                writer.WriteNumberValue(number);
                break;
            case float number:
                writer.WriteNumberValue(number);
                break;
            case decimal number:
                writer.WriteNumberValue(number);
                break;
            case uint number:
                writer.WriteNumberValue(number);
                break;
            case ulong number:
                writer.WriteNumberValue(number);
                break;
            case short or ushort or byte or sbyte:
                writer.WriteNumberValue(Convert.ToInt32(value, CultureInfo.InvariantCulture));
                break;
            case char character:
                writer.WriteStringValue(character.ToString());
                break;
            case Enum:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case DateTime date:
                writer.WriteStringValue(date);
                break;
            case DateTimeOffset date:
                writer.WriteStringValue(date);
                break;
            case Guid guid:
                writer.WriteStringValue(guid);
                break;
            case JsonNode node:
                node.WriteTo(writer);
                break;
            case JsonElement element:
                element.WriteTo(writer);
                break;
            case IDictionary members:
                writer.WriteStartObject();
                foreach (DictionaryEntry member in members)
                {
                    writer.WritePropertyName(KeyText(member.Key));
                    Write(writer, member.Value);
                }
                writer.WriteEndObject();
                break;
            case IEnumerable items:
                writer.WriteStartArray();
                foreach (var item in items)
                    Write(writer, item);
                writer.WriteEndArray();
                break;
            default:
                throw NotPlain(value);
        }
    }

    /// <summary>A dictionary key as the serializer writes it: a text as it is, an enum by name, a number in the invariant culture.</summary>
    private static string KeyText(object key) => key switch
    {
        string text => text,
        Enum => key.ToString()!,
        IFormattable formattable when key.GetType().IsPrimitive => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => throw NotPlain(key),
    };

    private static NotSupportedException NotPlain(object? value) =>
        new($"A {value?.GetType().FullName ?? "null key"} is not a plain JSON value: give it as a dictionary or a list of plain values.");
}
