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
        SceneSource? source = null;
        LevelFile Read() => Interlocked.Exchange(ref source!.nextRead, null) is { } pending
            ? pending.GetAwaiter().GetResult()
            : LevelFile.Load(path, registry);
        source = new SceneSource(Path.GetFileNameWithoutExtension(path), (engine, scene) => Read().Instantiate(engine, scene), path, Read)
        {
            nextRead = firstRead,
            readNow = () => LevelFile.Load(path, registry),
        };
        return source;
    }

    // A read that the next load takes instead of reading the file.
    private Task<LevelFile>? nextRead;
    private Func<LevelFile>? readNow;

    /// <summary>Reads the level file now, as a load would, without loading it; null for a scene built by code.</summary>
    /// <exception cref="LevelFormatException">The file cannot be read or parsed.</exception>
    public LevelFile? ReadNow() => readNow?.Invoke();

    /// <summary>Has the next load of this scene take <paramref name="file"/> (already read and checked) instead of reading the file again.</summary>
    public void UseForNextLoad(LevelFile file) => nextRead = Task.FromResult(file);
}
