using Platform.Core;
using Platform.Diagnostics;

namespace Platform.Scenes;

/// <summary>
/// Builds a level file's objects as a load would, values bound and references resolved, into an
/// engine of their own that never runs a frame: the whole file is checked, and its designer values
/// can be read, without touching the level in play. Nothing wakes, simulates or draws.
/// </summary>
public static class LevelTrial
{
    /// <summary>Builds <paramref name="file"/> and hands its scene to <paramref name="inspect"/>.</summary>
    /// <exception cref="LevelFormatException">A value cannot be bound, as the load would report it.</exception>
    public static T Build<T>(LevelFile file, Func<Scene, T> inspect)
    {
        using var log = new EngineLog { Console = TextWriter.Null };
        using var engine = new Engine(new EngineSetup { Log = log });
        var scene = new Scene(System.IO.Path.GetFileNameWithoutExtension(file.Path), -1);
        engine.Scenes.BuildInto(scene, () => file.Instantiate(engine, scene));
        return inspect(scene);
    }
}
