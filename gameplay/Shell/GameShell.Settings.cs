using System.Numerics;
using Platform.UI;

namespace Game.Shell;

// The settings: sound and vibration (the stored switches the level's buttons show too), the music
// and effects volumes, and full screen.
public sealed partial class GameShell
{
    private Label? soundState, vibrationState, musicState, effectsState, fullScreenState;

    private UIRect BuildSettings()
    {
        var panel = ShellStyle.FittedPanel(SceneObject, "Settings", new Vector2(640, 560));
        var obj = panel.SceneObject;
        ShellStyle.Line(obj, "Heading", "SETTINGS", 20, 52, ShellStyle.Title);
        soundState = SwitchRow("Sound", 135, () => GameSettings.ToggleSound(Engine));
        vibrationState = SwitchRow("Vibration", 210, () => GameSettings.ToggleVibration(Engine));
        musicState = VolumeRow("Music", 285, steps => GameSettings.StepMusic(Engine, steps));
        effectsState = VolumeRow("Effects", 360, steps => GameSettings.StepEffects(Engine, steps));
        fullScreenState = SwitchRow("FullScreen", 435, () => GameSettings.ToggleFullScreen(Engine));
        ShellStyle.Button(obj, "Back", "BACK", ShellStyle.Neutral, new Vector2(0, -510), new Vector2(300, 70), Back);
        return panel;

        // A setting's name on the left, a button on the right that switches it and shows its state.
        Label SwitchRow(string name, float y, Action toggle)
        {
            RowName(name, y);
            var button = ShellStyle.Button(obj, name, "", ShellStyle.Secondary, new Vector2(150, -y), new Vector2(240, 62), () => Changed(toggle));
            return button.GetComponentInChildren<Label>()!;
        }

        // A volume's name, then − and + around its percentage.
        Label VolumeRow(string name, float y, Action<int> step)
        {
            RowName(name, y);
            ShellStyle.Button(obj, name + "Down", "-", ShellStyle.Neutral, new Vector2(60, -y), new Vector2(62, 62), () => Changed(() => step(-1)), 44);
            var state = OverlayLayout.Text(obj, name + "Percent", "", 32, ShellStyle.Text, new Vector2(0.5f, 1f), new Vector2(150, -y), new Vector2(110, 62));
            ShellStyle.Button(obj, name + "Up", "+", ShellStyle.Neutral, new Vector2(240, -y), new Vector2(62, 62), () => Changed(() => step(1)), 44);
            return state;
        }

        void RowName(string name, float y) =>
            OverlayLayout.Text(obj, name + "Name", name == "FullScreen" ? "FULL SCREEN" : name.ToUpperInvariant(), 32, ShellStyle.Text,
                new Vector2(0.5f, 1f), new Vector2(-150, -y), new Vector2(280, 62), TextAlignment.Left);
    }

    private void Changed(Action change)
    {
        change();
        if (FillSettings())
            canvas?.MarkChanged();
    }

    /// <summary>Shows every setting as it stands; true when a text changed.</summary>
    private bool FillSettings()
    {
        var changed = false;
        Set(soundState, GameSettings.IsSoundOn(Engine) ? "ON" : "OFF");
        Set(vibrationState, GameSettings.IsVibrationOn(Engine) ? "ON" : "OFF");
        Set(musicState, $"{GameSettings.Percent(GameSettings.MusicVolume(Engine))}%");
        Set(effectsState, $"{GameSettings.Percent(GameSettings.EffectsVolume(Engine))}%");
        Set(fullScreenState, Engine.Screen.FullScreen ? "ON" : "OFF");
        return changed;

        void Set(Label? label, string text)
        {
            if (label is null || label.Text == text)
                return;
            label.Text = text;
            changed = true;
        }
    }
}
