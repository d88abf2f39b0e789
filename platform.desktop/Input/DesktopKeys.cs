using Platform.Core;
using Platform.Hosting;
using Platform.Input;

namespace Platform.Desktop.Input;

/// <summary>The window's own keys: Esc quits, P pauses and resumes, F1 is passed to the tools (<see cref="WindowKeys"/>).</summary>
public static class DesktopKeys
{
    public const Key Quit = WindowKeys.Quit;
    public const Key Pause = WindowKeys.Pause;

    /// <summary>Pauses or resumes the engine on P, reports F1 to the tools; false when Esc asks the run to end.</summary>
    public static bool Apply(Engine engine) => WindowKeys.Apply(engine);
}
