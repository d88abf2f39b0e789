using Platform.Core;

namespace Platform.Scenes;

/// <summary>A loaded level: its root objects, its name and its place in the build list.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for the scene of persistent objects.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Values of the scene file that belong to no object, such as the recorded winning drag.</summary>
    public IReadOnlyDictionary<string, System.Text.Json.JsonElement> Properties { get; internal set; } =
        new Dictionary<string, System.Text.Json.JsonElement>();

    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj))
            roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>Finds an object by a slash-separated path from a root, such as "Launcher/Sling".</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (var root in roots)
        {
            if (root.Name != parts[0])
                continue;
            if (parts.Length == 1)
                return root;
            var found = root.Transform.Find(parts[1]);
            if (found is not null)
                return found.SceneObject;
        }
        return null;
    }

    public override string ToString() => Name;
}
