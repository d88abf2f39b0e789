using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Platform.Input;
using Platform.Storage;

namespace Platform.Hosting.Replays;

/// <summary>
/// A recorded run, as --record writes it and --replay reads it: the build that played it, its
/// command line, the digests of the level files it could load, its frames (input, frame time and
/// screen), and the game's part of its summary, which the replay must reach again.
/// </summary>
/// <remarks>
/// One JSON document. Numbers are written in their shortest exact form, so frame times and pointer
/// positions come back bit for bit.
/// </remarks>
public sealed class Recording
{
    public const int Format = 1;

    /// <summary>The summary members a replay must reproduce: the game's own, not the machine's nor the services'.</summary>
    public static IReadOnlyList<string> GameFields { get; } =
        ["level", "scene", "state", "outcome", "failure", "coins", "liveCamera", "timeScale", "restartShown", "nextLevelShown", "vehicle", "frames", "gameSeconds"];

    public required string Build { get; init; }

    /// <summary>The command line of the recorded run, without --record and its file.</summary>
    public required IReadOnlyList<string> Arguments { get; init; }

    /// <summary>Each level file's name (relative to the build list's folder) and the SHA-256 of its content.</summary>
    public required IReadOnlyDictionary<string, string> LevelFiles { get; init; }

    public List<RecordedFrame> Frames { get; init; } = new();

    /// <summary>The recorded run's <see cref="GameFields"/>, as the JSON of a summary holding only them.</summary>
    public string? Summary { get; set; }

    /// <summary>Digests of <paramref name="files"/>, named relative to the first one's folder (the build list's).</summary>
    public static IReadOnlyDictionary<string, string> Digest(IReadOnlyList<string> files)
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (files.Count == 0)
            return result;
        var folder = Path.GetDirectoryName(Path.GetFullPath(files[0])) ?? ".";
        foreach (var file in files)
        {
            var name = Path.GetRelativePath(folder, file).Replace('\\', '/');
            result[name] = File.Exists(file) ? Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file))) : "missing";
        }
        return result;
    }

    /// <summary>The summary's <see cref="GameFields"/> alone, as JSON.</summary>
    public static string GamePart(RunSummary summary)
    {
        var part = new RunSummary();
        foreach (var field in GameFields)
            if (summary.Fields.Any(f => f.Key == field))
                part[field] = summary[field];
        return part.ToJson();
    }

    /// <summary>Why this recording cannot be replayed by this build with these level files; null when it can.</summary>
    public string? Mismatch(string file, string build, IReadOnlyDictionary<string, string> levelFiles)
    {
        if (build != Build)
            return $"{file} was recorded by another build of the game (build {Build}, this one is {build}): replay it with the build that recorded it";
        foreach (var (name, digest) in LevelFiles)
        {
            var now = levelFiles.TryGetValue(name, out var d) ? d : "missing";
            if (now != digest)
                return now == "missing"
                    ? $"{file} was recorded with the level file {name}, which is no longer there"
                    : $"{file} was recorded with another version of the level file {name} (SHA-256 {digest[..12]}…, now {now[..12]}…)";
        }
        foreach (var name in levelFiles.Keys.Where(n => !LevelFiles.ContainsKey(n)))
            return $"{file} was recorded without the level file {name}, which the build list now names";
        return null;
    }

    /// <summary>The first game field in which <paramref name="summary"/> differs from the recorded one, as a text; null when none does.</summary>
    public string? Divergence(RunSummary summary)
    {
        if (Summary is null)
            return null;
        using var recorded = JsonDocument.Parse(Summary);
        using var replayed = JsonDocument.Parse(GamePart(summary));
        foreach (var field in GameFields)
        {
            var was = recorded.RootElement.TryGetProperty(field, out var r) ? r.GetRawText() : "absent";
            var now = replayed.RootElement.TryGetProperty(field, out var p) ? p.GetRawText() : "absent";
            if (was != now)
                return $"the replay ended differently from its recording: {field} {now}, recorded {was}";
        }
        return null;
    }

    public void Save(string path)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", Format);
            writer.WriteString("build", Build);
            writer.WriteStartArray("arguments");
            foreach (var argument in Arguments)
                writer.WriteStringValue(argument);
            writer.WriteEndArray();
            writer.WriteStartObject("levelFiles");
            foreach (var (name, digest) in LevelFiles)
                writer.WriteString(name, digest);
            writer.WriteEndObject();
            if (Summary is not null)
            {
                writer.WritePropertyName("summary");
                writer.WriteRawValue(Summary);
            }
            // A frame is [seconds, x, y, held, [keys]], with the screen [width, height, dpi] added where it changed.
            writer.WriteStartArray("frames");
            RecordedFrame? previous = null;
            foreach (var frame in Frames)
            {
                writer.WriteStartArray();
                writer.WriteNumberValue(frame.Seconds);
                writer.WriteNumberValue(frame.X);
                writer.WriteNumberValue(frame.Y);
                writer.WriteNumberValue(frame.Held ? 1 : 0);
                writer.WriteStartArray();
                foreach (var key in frame.Keys)
                    writer.WriteStringValue(key.ToString());
                writer.WriteEndArray();
                if (previous is null || previous.Width != frame.Width || previous.Height != frame.Height || previous.Dpi != frame.Dpi)
                {
                    writer.WriteStartArray();
                    writer.WriteNumberValue(frame.Width);
                    writer.WriteNumberValue(frame.Height);
                    writer.WriteNumberValue(frame.Dpi);
                    writer.WriteEndArray();
                }
                writer.WriteEndArray();
                previous = frame;
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        AtomicFile.Write(path, stream.GetBuffer().AsSpan(0, (int)stream.Length));
    }

    /// <exception cref="UsageException">The file cannot be read or is not a recording.</exception>
    public static Recording Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--replay '{path}' cannot be read: {e.Message}");
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.GetProperty("format").GetInt32() != Format)
                throw new UsageException($"{path} is a recording of format {root.GetProperty("format").GetInt32()}; this build replays format {Format}");
            var recording = new Recording
            {
                Build = root.GetProperty("build").GetString()!,
                Arguments = root.GetProperty("arguments").EnumerateArray().Select(a => a.GetString()!).ToArray(),
                LevelFiles = root.GetProperty("levelFiles").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!, StringComparer.Ordinal),
                Summary = root.TryGetProperty("summary", out var summary) ? summary.GetRawText() : null,
            };
            var (width, height, dpi) = (0, 0, 0f);
            foreach (var frame in root.GetProperty("frames").EnumerateArray())
            {
                if (frame.GetArrayLength() == 6)
                    (width, height, dpi) = (frame[5][0].GetInt32(), frame[5][1].GetInt32(), frame[5][2].GetSingle());
                var keys = frame[4].EnumerateArray()
                    .Select(k => Enum.TryParse<Key>(k.GetString(), out var key) ? key : throw new FormatException($"'{k.GetString()}' is not a key"))
                    .ToArray();
                recording.Frames.Add(new RecordedFrame(frame[0].GetDouble(), frame[1].GetSingle(), frame[2].GetSingle(), frame[3].GetInt32() != 0, keys, width, height, dpi));
            }
            return recording;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            throw new UsageException($"--replay '{path}' is not a recording of this game: {e.Message}");
        }
    }
}
