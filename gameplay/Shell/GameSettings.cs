using Game.Audio;
using Game.Haptics;
using Game.LevelFlow;
using Platform.Core;

namespace Game.Shell;

/// <summary>
/// The player's settings as the settings screen changes them: through the level's own sound
/// manager and vibration button when the level has them (so their faces and the mixer follow at
/// once), else straight into the stored switches, which the next level applies.
/// </summary>
internal static class GameSettings
{
    public const float VolumeStep = 0.1f;

    public static bool IsSoundOn(Engine engine) =>
        SoundManager.Instance?.IsSoundEnabled ?? engine.Preferences.GetInt(PreferenceKeys.IsSoundEnabled, 1) > 0;

    public static void ToggleSound(Engine engine)
    {
        if (SoundManager.Instance is { } manager)
            manager.OnOffSound();
        else
            engine.Preferences.SetInt(PreferenceKeys.IsSoundEnabled, IsSoundOn(engine) ? 0 : 10);
    }

    public static bool IsVibrationOn(Engine engine) => engine.Preferences.GetInt(VibrationController.PreferenceKey, 1) == 1;

    public static void ToggleVibration(Engine engine)
    {
        if (engine.Scenes.FindFirstObjectOfType<VibrationController>() is { } button)
        {
            button.ChangeVibrationEnabled();
            return;
        }
        var on = !IsVibrationOn(engine);
        engine.GetSystem<VibrationSwitch>().Enabled = on;
        engine.Preferences.SetInt(VibrationController.PreferenceKey, on ? 1 : 0);
    }

    public static float MusicVolume(Engine engine) => SoundManager.StoredVolume(engine.Preferences, SoundManager.MusicVolumePreference);

    public static float EffectsVolume(Engine engine) => SoundManager.StoredVolume(engine.Preferences, SoundManager.EffectsVolumePreference);

    /// <summary>Moves the music volume by <paramref name="steps"/> tenths, within 0 and 1.</summary>
    public static void StepMusic(Engine engine, int steps) =>
        StepVolume(engine, SoundManager.MusicVolumePreference, steps, (manager, volume) => manager.MusicVolume = volume);

    public static void StepEffects(Engine engine, int steps) =>
        StepVolume(engine, SoundManager.EffectsVolumePreference, steps, (manager, volume) => manager.EffectsVolume = volume);

    public static void ToggleFullScreen(Engine engine) => engine.Screen.FullScreen = !engine.Screen.FullScreen;

    /// <summary>A volume as the screen shows it: whole percent.</summary>
    public static int Percent(float volume) => (int)MathF.Round(volume * 100);

    // Through the level's sound manager when there is one, so the mixer follows at once.
    private static void StepVolume(Engine engine, string preference, int steps, Action<SoundManager, float> setOnManager)
    {
        var volume = Stepped(SoundManager.StoredVolume(engine.Preferences, preference), steps);
        if (SoundManager.Instance is { } manager)
            setOnManager(manager, volume);
        else
            engine.Preferences.SetFloat(preference, volume);
    }

    // Whole tenths, so ten presses always go from silent to full.
    private static float Stepped(float volume, int steps) => Math.Clamp(MathF.Round(volume / VolumeStep) + steps, 0, 1 / VolumeStep) * VolumeStep;
}
