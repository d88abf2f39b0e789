using Platform.Core;
using Platform.Input;

namespace Platform.Desktop.Input;

/// <summary>
/// The window's own keys, read from the engine's input of the last frame: Esc quits from every
/// screen (a popup or an ad over the game lets it through), P pauses and resumes
/// (with its <see cref="PausePanel"/> on screen meanwhile, unless the game shows a pause screen of
/// its own), F11 switches full screen, F1 is passed to the tools. The keys and what they do are
/// <see cref="WindowKeys"/>'s, which a replay of a window's run applies too; the panel is the window's own.
/// </summary>
public static class DesktopKeys
{
    /// <summary>Applies the window's keys (<see cref="WindowKeys.Apply"/>); false when Esc asks the run to end.</summary>
    public static bool Apply(Engine engine)
    {
        engine.GetSystem<PausePanel>();
        return WindowKeys.Apply(engine);
    }
}
