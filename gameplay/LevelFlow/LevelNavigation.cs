using Platform.Core;

namespace Game.LevelFlow;

/// <summary>Restart and next level: both replace the loaded scenes at the end of the frame.</summary>
public static class LevelNavigation
{
    /// <summary>Normal speed again, then the active scene anew.</summary>
    public static void Restart(Engine engine)
    {
        engine.Time.TimeScale = 1f;
        engine.Scenes.LoadScene(engine.Scenes.ActiveScene!.BuildIndex);
    }

    /// <summary>Normal speed again (a win often ends in slow motion), then the next scene of the build list, or the first after the last.</summary>
    public static void LoadNext(Engine engine)
    {
        engine.Time.TimeScale = 1f;
        var i = engine.Scenes.ActiveScene!.BuildIndex;
        var n = engine.Scenes.BuildList.Count;
        engine.Scenes.LoadScene(i + 1 > n - 1 ? 0 : i + 1);
    }
}
