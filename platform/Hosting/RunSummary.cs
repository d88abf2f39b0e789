using System.Text.Json;
using Platform.Json;

namespace Platform.Hosting;

/// <summary>The one-line JSON report a run prints last, of plain values (see <see cref="PlainJson"/>); keys keep the order they were set in.</summary>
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
                PlainJson.Write(writer, value);
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
