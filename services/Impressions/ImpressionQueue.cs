using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Networking;
using Platform.Storage;

namespace Services.Impressions;

/// <summary>
/// The impressions waiting for the endpoint, kept in the preference store under "MP_IMP_LIST" as
/// one JSON array, oldest first; the key is deleted when the queue is empty. The store commits
/// every write as a whole, so a process killed while the queue is written leaves the old queue or
/// the new one. Each stored record carries its record id (<see cref="IdMember"/>), made when it was
/// queued and sent in a header with every attempt, never in the body.
/// </summary>
public static class ImpressionQueue
{
    public const string Key = "MP_IMP_LIST";

    /// <summary>The stored member that holds a record's id; <see cref="Body"/> leaves it out.</summary>
    public const string IdMember = "__record_id";

    /// <summary>The stored queue; a stored value that is not a JSON array of objects gives an empty queue, and <paramref name="problem"/> says why when it does not parse.</summary>
    public static List<JsonObject> Load(PreferenceStore preferences, out string? problem)
    {
        problem = null;
        if (!preferences.HasKey(Key))
            return new List<JsonObject>();
        try
        {
            if (JsonNode.Parse(preferences.GetString(Key)) is not JsonArray array)
                return new List<JsonObject>();
            var records = array.OfType<JsonObject>().ToList();
            // Detached from the array, the records can be edited and stored again on their own.
            array.Clear();
            // A queue stored before records had ids: each gets one now, kept from the next store on.
            foreach (var record in records)
                if (IdOf(record) is null)
                    Name(record);
            return records;
        }
        catch (JsonException exception)
        {
            problem = exception.Message;
            return new List<JsonObject>();
        }
    }

    public static void Store(PreferenceStore preferences, IReadOnlyList<JsonObject> queue)
    {
        if (queue.Count == 0)
        {
            preferences.DeleteKey(Key);
            return;
        }
        preferences.SetString(Key, Serialize(queue));
    }

    public static string Serialize(IReadOnlyList<JsonObject> queue)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartArray();
            foreach (var record in queue)
                record.WriteTo(writer);
            writer.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>A new record's id, stored with it.</summary>
    public static void Name(JsonObject record) => record[IdMember] = RecordId.New();

    public static string? IdOf(JsonObject record) =>
        record[IdMember] is JsonValue value && value.TryGetValue<string>(out var id) && id.Length > 0 ? id : null;

    /// <summary>The JSON the endpoint gets: the record without its id.</summary>
    public static string Body(JsonObject record)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in record)
            {
                if (name == IdMember)
                    continue;
                writer.WritePropertyName(name);
                if (value is null)
                    writer.WriteNullValue();
                else
                    value.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>How many records the stored queue holds.</summary>
    public static int StoredCount(PreferenceStore preferences) => Load(preferences, out _).Count;
}
