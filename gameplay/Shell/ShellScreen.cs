namespace Game.Shell;

/// <summary>The screen of the shell that is showing, if any.</summary>
public enum ShellScreen
{
    None,
    Title,
    Levels,
    Settings,
    Pause,
}
