using System.Numerics;
using Platform.UI;

namespace Game.Shell;

// The title: the game's name over the first level's opening, and the way in.
public sealed partial class GameShell
{
    public const string GameTitle = "OFFICE LAUNCHER";

    private Label? continueLevel;

    private UIRect BuildTitle()
    {
        var panel = ShellStyle.FittedPanel(SceneObject, "Title", new Vector2(540, 540));
        var obj = panel.SceneObject;
        ShellStyle.Line(obj, "Name", GameTitle, 30, 56, ShellStyle.Title);
        continueLevel = ShellStyle.Line(obj, "Reached", "", 122, 26, ShellStyle.Muted);
        var size = new Vector2(400, 78);
        ShellStyle.Button(obj, "Continue", "CONTINUE", ShellStyle.Primary, new Vector2(0, -205), size, Continue, 40);
        ShellStyle.Button(obj, "Levels", "LEVELS", ShellStyle.Secondary, new Vector2(0, -298), size, ShowLevels);
        ShellStyle.Button(obj, "Settings", "SETTINGS", ShellStyle.Neutral, new Vector2(0, -391), size, ShowSettings);
        ShellStyle.Button(obj, "Quit", "QUIT", ShellStyle.Danger, new Vector2(0, -484), size, Quit);
        return panel;
    }

    private void FillTitle()
    {
        if (continueLevel is not null)
            continueLevel.Text = Progress.Reached is { } reached ? $"CONTINUE AT {LevelTitle(reached)}" : "";
    }

    /// <summary>Into the level reached last: the one under the title goes on, any other loads from its start.</summary>
    public void Continue()
    {
        var progress = Progress;
        var index = progress.Reached is { } reached ? progress.BuildIndexOf(reached) : -1;
        titlePending = false;
        if (index < 0 || Engine.Scenes.ActiveScene?.BuildIndex == index)
            Show(ShellScreen.None);
        else
            Play(index);
    }
}
