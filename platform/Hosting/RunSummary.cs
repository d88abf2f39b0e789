using System.Text.Json;

namespace Platform.Hosting;

/// <summary>The one-line JSON report a run prints last; keys keep the order they were set in.</summary>
public sealed class RunSummary
{
    private readonly List<KeyValuePair<string, object?>> fields = new();

    public object? this[string key]
    {
        get => fields.FirstOrDefault(f => f.Key == key).Value;
        set
        {
            var i = fields.FindIndex(f => f.Key == key);
            if (i >= 0)
                fields[i] = new(key, value);
            else
                fields.Add(new(key, value));
        }
    }

    public IReadOnlyList<KeyValuePair<string, object?>> Fields => fields;

    /// <summary>Reports a layer prints on lines of their own just before the summary line (the services inspector's state).</summary>
    public List<string> ReportsBefore { get; } = new();

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in fields)
            {
                writer.WritePropertyName(key);
                Write(writer, value);
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    // The values a summary holds are written directly, as the serializer would write them: building
    // the serializer's reflection contracts would cost a short run a noticeable share of its time.
    private static void Write(Utf8JsonWriter writer, object? value)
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
            case System.Collections.IDictionary members when members.Keys.Cast<object>().All(k => k is string):
                writer.WriteStartObject();
                foreach (System.Collections.DictionaryEntry member in members)
                {
                    writer.WritePropertyName((string)member.Key);
                    Write(writer, member.Value);
                }
                writer.WriteEndObject();
                break;
            case float[] or double[] or int[] or string[] or object?[]:
                writer.WriteStartArray();
                foreach (var item in (System.Collections.IEnumerable)value)
                    Write(writer, item);
                writer.WriteEndArray();
                break;
            default:
                JsonSerializer.Serialize(writer, value, value.GetType());
                break;
        }
    }
}
