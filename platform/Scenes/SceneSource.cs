using Platform.Core;

namespace Platform.Scenes;

/// <summary>One entry of the build list: a scene's name and how its objects are made.</summary>
public sealed class SceneSource
{
    private SceneSource(string name, Action<Engine, Scene> build, string? filePath, Func<LevelFile>? readFile = null)
    {
        Name = name;
        Build = build;
        FilePath = filePath;
        ReadFile = readFile;
    }

    public string Name { get; }

    public string? FilePath { get; }

    internal Action<Engine, Scene> Build { get; }

    /// <summary>Reads the scene's level file, for a load that makes its objects a few at a time; null for a scene built by code.</summary>
    internal Func<LevelFile>? ReadFile { get; }

    /// <summary>A scene built by code; objects created by <paramref name="build"/> land in the scene being loaded.</summary>
    public static SceneSource FromBuilder(string name, Action<Engine, Scene> build) => new(name, build, null);

    /// <summary>A scene described by a level file; the file is read at every load.</summary>
    /// <param name="firstRead">
    /// The file already being read (on a worker, while the engine starts): the first load takes its
    /// result, or its error, instead of reading again; later loads read the file as usual.
    /// </param>
    public static SceneSource FromFile(string path, ComponentRegistry registry, Task<LevelFile>? firstRead = null)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        LevelFile Read() => Interlocked.Exchange(ref firstRead, null) is { } pending
            ? pending.GetAwaiter().GetResult()
            : LevelFile.Load(path, registry);
        return new SceneSource(name, (engine, scene) => Read().Instantiate(engine, scene), path, Read);
    }
}
