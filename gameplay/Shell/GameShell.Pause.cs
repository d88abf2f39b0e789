using System.Numerics;
using Platform.UI;

namespace Game.Shell;

// The pause panel: the game stands still under it (P, or the pause button of the level's overlay)
// until Resume or P again.
public sealed partial class GameShell
{
    private UIRect BuildPause()
    {
        var panel = ShellStyle.FittedPanel(SceneObject, "Pause", new Vector2(520, 600));
        var obj = panel.SceneObject;
        ShellStyle.Line(obj, "Heading", "PAUSED", 20, 60, ShellStyle.Title);
        var size = new Vector2(400, 74);
        ShellStyle.Button(obj, "Resume", "RESUME", ShellStyle.Primary, new Vector2(0, -150), size, Resume, 40);
        ShellStyle.Button(obj, "Restart", "RESTART", ShellStyle.Secondary, new Vector2(0, -238), size, Restart);
        ShellStyle.Button(obj, "Levels", "LEVELS", ShellStyle.Secondary, new Vector2(0, -326), size, ShowLevels);
        ShellStyle.Button(obj, "Settings", "SETTINGS", ShellStyle.Neutral, new Vector2(0, -414), size, ShowSettings);
        ShellStyle.Button(obj, "Quit", "QUIT", ShellStyle.Danger, new Vector2(0, -502), size, Quit);
        ShellStyle.Line(obj, "Keys", "P RESUMES   ESC QUITS", 560, 22, ShellStyle.Muted);
        return panel;
    }

    /// <summary>Stops the game under the pause panel, as P does.</summary>
    public void Pause() => Engine.IsPaused = true;

    public void Resume() => Engine.IsPaused = false;
}
