using Game.LevelFlow;
using Platform.Audio;

namespace Game.Audio;

public sealed partial class SoundManager
{
    /// <summary>Applies the opposite of the stored switch and shows the matching button face.</summary>
    public void OnOffSound()
    {
        EnableDisablePlayingSounds(!IsSoundEnabled);
        ShowSwitchFaces();
    }

    /// <summary>Applies the stored switch, and shows it on the button, so the face a level opens with is the truth.</summary>
    public void LoadLastSoundSettings()
    {
        EnableDisablePlayingSounds(IsSoundEnabled);
        ShowSwitchFaces();
    }

    private void ShowSwitchFaces()
    {
        var on = IsSoundEnabled;
        soundOnImg?.SetActive(on);
        soundOffImg?.SetActive(!on);
    }

    /// <summary>Stores the switch (10 on, 0 off) and opens or silences the mixer.</summary>
    public void EnableDisablePlayingSounds(bool enable)
    {
        Engine.Preferences.SetInt(PreferenceKeys.IsSoundEnabled, enable ? 10 : 0);
        mixer?.SetFloat(SwitchParameter, enable ? 0f : AudioMixer.SilentDecibels);
    }

    /// <summary>Silences the game while an ad plays; does nothing while the switch is off, so it never turns sound back on.</summary>
    public void MuteSoundForAd(bool mute)
    {
        if (IsSoundEnabled)
            mixer?.SetFloat(AdMuteParameter, mute ? AudioMixer.SilentDecibels : 0f);
    }
}
