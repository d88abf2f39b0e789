using Platform.Core;

namespace Platform.Input;

/// <summary>
/// Keys the window gives a meaning of its own, whatever the game shows, read from the engine's
/// input of the last frame. The window applies them every frame, and so does a replay of a
/// window's run, wherever it plays.
/// </summary>
public static class WindowKeys
{
    /// <summary>Ends the run from any screen, also through a window over the game that takes every other key.</summary>
    public const Key Quit = Key.Escape;

    /// <summary>The phone's Back button: it closes a full-screen ad and answers a popup as Back would.</summary>
    public const Key Back = Key.Backspace;

    /// <summary>Pauses and resumes the game, as a phone's home button would.</summary>
    public const Key Pause = Key.P;

    /// <summary>Makes the window fill the display, or gives it its size back (<see cref="Hosting.Screen.FullScreen"/>).</summary>
    public const Key FullScreen = Key.F11;

    /// <summary>Pauses or resumes the engine on P, switches full screen on F11, reports F1 to the tools; false when Esc asks the run to end.</summary>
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
