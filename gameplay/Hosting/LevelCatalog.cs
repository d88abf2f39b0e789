using System.Text.Json;
using Platform.Json;
using Platform.Scenes;

namespace Game.Hosting;

/// <summary>
/// The game's build list: "BuildList.json" in the levels folder names the level files in play
/// order. Reading the list only checks that the files are there: each level is parsed when its
/// scene loads, so a start reads the level it plays and nothing more.
/// </summary>
public sealed class LevelCatalog
{
    public const string BuildListFile = "BuildList.json";

    private LevelCatalog(string directory, IReadOnlyList<string> names)
    {
        Directory = directory;
        Names = names;
    }

    public string Directory { get; }

    public IReadOnlyList<string> Names { get; }

    /// <summary>The levels folder shipped beside the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Levels");

    public static LevelCatalog Read(string directory)
    {
        var path = Path.Combine(directory, BuildListFile);
        string[]? names;
        try
        {
            // Read as a document: the list is tiny, and the reflection serializer costs a start-up dearly.
            using var document = JsonDocument.Parse(File.ReadAllText(path), OutsideJson.Strict);
            var root = document.RootElement;
            names = root.ValueKind == JsonValueKind.Array && root.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String)
                ? root.EnumerateArray().Select(e => e.GetString()!).ToArray()
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new LevelFormatException($"{path}: the build list cannot be read: {e.Message}", e);
        }
        if (names is null || names.Length == 0)
            throw new LevelFormatException($"{path}: the build list must be a JSON array of at least one level name.");
        for (var i = 0; i < names.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(names[i]))
                throw new LevelFormatException($"{path}: [{i}]: '{names[i]}' is not a level name.");
            if (!File.Exists(Path.Combine(directory, names[i] + ".json")))
                throw new LevelFormatException($"{path}: [{i}]: level '{names[i]}' has no file {names[i]}.json.");
        }
        return new LevelCatalog(directory, names);
    }

    public string PathOf(string name) => Path.Combine(Directory, name + ".json");

    /// <param name="firstRead">A level file already being read, by build index: that level's first load takes it.</param>
    public IEnumerable<SceneSource> Sources(ComponentRegistry registry, (int Index, Task<LevelFile> Read)? firstRead = null) =>
        Names.Select((n, i) => SceneSource.FromFile(PathOf(n), registry, firstRead is { } f && f.Index == i ? f.Read : null));
}
