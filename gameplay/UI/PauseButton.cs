using Game.Shell;
using Platform.Core;

namespace Game.UI;

/// <summary>The pause button of the level's overlay: pauses the game under the shell's pause panel, as P does.</summary>
public sealed class PauseButton : Component
{

    public void Pause()
    {
        if (GameShell.Instance is { } shell)
            shell.Pause();
        else
            Engine.IsPaused = true;
    }
}
