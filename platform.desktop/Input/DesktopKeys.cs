using Platform.Core;
using Platform.Input;

namespace Platform.Desktop.Input;

/// <summary>
/// The window's own keys, read from the engine's input of the last frame: Esc quits from every
/// screen (a popup or an ad over the game lets it through), P pauses and resumes
/// (with its <see cref="PausePanel"/> on screen meanwhile, unless the game shows a pause screen of
/// its own), F11 switches full screen, F1 is passed to the tools (<see cref="WindowKeys"/>).
/// </summary>
public static class DesktopKeys
{
    public const Key Quit = WindowKeys.Quit;
    public const Key Pause = WindowKeys.Pause;
    public const Key FullScreen = WindowKeys.FullScreen;

    /// <summary>Pauses or resumes the engine on P, reports F1 to the tools; false when Esc asks the run to end.</summary>
    public static bool Apply(Engine engine)
    {
        engine.GetSystem<PausePanel>();
        return WindowKeys.Apply(engine);
    }
}
