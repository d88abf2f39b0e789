using Platform.Audio;
using Platform.Storage;

namespace Game.Audio;

// The player's music and effects volumes (the settings screen): stored as fractions 0 to 1 and
// applied as the decibels of the default mixer's music and effects groups, under the sound switch
// and the ad mute, so neither of those is ever undone by a volume.
public sealed partial class SoundManager
{
    public const string MusicVolumePreference = "MusicVolume";
    public const string EffectsVolumePreference = "EffectsVolume";
    public const string MusicVolumeParameter = "MusicVolume";
    public const string EffectsVolumeParameter = "EffectsVolume";

    private const string MusicGroupName = "Music";
    private const string EffectsGroupName = "Effects";

    /// <summary>Where the music source plays: the music group, or the common group of a mixer without one.</summary>
    private AudioMixerGroup? musicGroup;

    public float MusicVolume
    {
        get => StoredVolume(Engine.Preferences, MusicVolumePreference);
        set => StoreVolume(MusicVolumePreference, MusicVolumeParameter, value);
    }

    public float EffectsVolume
    {
        get => StoredVolume(Engine.Preferences, EffectsVolumePreference);
        set => StoreVolume(EffectsVolumePreference, EffectsVolumeParameter, value);
    }

    /// <summary>The decibels of a volume fraction: 0 is silent, 1 is the clip's own level.</summary>
    public static float VolumeToDecibels(float volume) =>
        volume <= 0.0001f ? AudioMixer.SilentDecibels : Math.Max(AudioMixer.SilentDecibels, 20f * MathF.Log10(Math.Min(volume, 1f)));

    private void ApplyVolumes()
    {
        mixer?.SetFloat(MusicVolumeParameter, VolumeToDecibels(MusicVolume));
        mixer?.SetFloat(EffectsVolumeParameter, VolumeToDecibels(EffectsVolume));
    }

    /// <summary>A stored volume, 1 when absent or unreadable.</summary>
    public static float StoredVolume(PreferenceStore preferences, string key)
    {
        var stored = preferences.GetFloat(key, 1f);
        return float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : 1f;
    }

    private void StoreVolume(string key, string parameter, float volume)
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        Engine.Preferences.SetFloat(key, volume);
        mixer?.SetFloat(parameter, VolumeToDecibels(volume));
    }
}
