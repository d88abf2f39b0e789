using Platform.Core;
using Platform.Scenes;

namespace Platform.Tests.Core;

/// <summary>Small builders for engines with scenes made by code.</summary>
public static class TestScenes
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>A headless engine whose build list holds the given scenes, with scene 0 loaded.</summary>
    public static Engine EngineWith(params (string Name, Action<Engine, Scene> Build)[] scenes)
    {
        var engine = new Engine(new EngineSetup { Log = new Platform.Diagnostics.EngineLog { Console = TextWriter.Null } });
        engine.Scenes.SetBuildList(scenes.Select(s => SceneSource.FromBuilder(s.Name, s.Build)));
        if (scenes.Length > 0)
        {
            engine.Scenes.LoadScene(0);
            engine.RunFrame(Frame);
        }
        return engine;
    }

    public static Engine Empty() => EngineWith(("Empty", (_, _) => { }));
}
