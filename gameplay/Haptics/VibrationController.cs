using Platform.Core;

namespace Game.Haptics;

/// <summary>The vibration switch's button: shows one face for on and one for off, and persists the switch.</summary>
public sealed class VibrationController : Component
{
    /// <summary>1 on, 0 off; absent reads as on; any other value reads as off.</summary>
    public const string PreferenceKey = "IsVibrationEnabled";

    public SceneObject?[] vibrationOnObjs = [];
    public SceneObject?[] vibrationOffObjs = [];

    public bool VibrationEnabled
    {
        get => Engine.Preferences.GetInt(PreferenceKey, 1) == 1;
        set
        {
            Engine.Preferences.SetInt(PreferenceKey, value ? 1 : 0);
            Engine.Preferences.Save();
        }
    }

    public void ChangeVibrationEnabled()
    {
        Switch.Enabled = !Switch.Enabled;
        ShowFaces();
        VibrationEnabled = Switch.Enabled;
    }

    protected override void Start()
    {
        Switch.Enabled = VibrationEnabled;
        ShowFaces();
    }

    private VibrationSwitch Switch => Engine.GetSystem<VibrationSwitch>();

    private void ShowFaces()
    {
        var on = Switch.Enabled;
        foreach (var obj in vibrationOnObjs)
            obj?.SetActive(on);
        foreach (var obj in vibrationOffObjs)
            obj?.SetActive(!on);
    }
}
