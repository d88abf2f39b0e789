using Platform.Core;
using Platform.Input;

namespace Platform.Desktop.Input;

/// <summary>The window's own keys, read from the engine's input of the last frame: Esc quits, P pauses and resumes, F11 switches full screen, F1 is passed to the tools (<see cref="ToolKeys"/>).</summary>
public static class DesktopKeys
{
    public const Key Quit = Key.Escape;
    public const Key Pause = Key.P;
    public const Key FullScreen = Key.F11;

    /// <summary>Pauses or resumes the engine on P, reports F1 to the tools; false when Esc asks the run to end.</summary>
    public static bool Apply(Engine engine)
    {
        var input = engine.Input;
        if (input.GetKeyDown(Quit))
            return false;
        if (input.GetKeyDown(Pause))
            engine.IsPaused = !engine.IsPaused;
        if (input.GetKeyDown(FullScreen))
            engine.Screen.FullScreen = !engine.Screen.FullScreen;
        if (input.GetKeyDown(ToolKeys.Inspector))
            ToolKeys.For(engine).PressInspector();
        return true;
    }
}
