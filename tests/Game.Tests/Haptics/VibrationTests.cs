using System.Text.Json;
using Game.Haptics;
using Game.Tests.Audio;
using Platform.Core;
using Platform.Haptics;
using Platform.Storage;

namespace Game.Tests.Haptics;

public sealed class VibrationTests
{
    private static (VibrationController Button, SceneObject On, SceneObject Off) Button(SoundScene s)
    {
        var on = s.Engine.CreateObject("VibrationOn");
        var off = s.Engine.CreateObject("VibrationOff");
        var button = s.Engine.CreateObject("VibrationButton").AddComponent<VibrationController>();
        button.vibrationOnObjs = [on];
        button.vibrationOffObjs = [off];
        s.Engine.RunFrame(SoundScene.Frame);
        return (button, on, off);
    }

    private static HapticsLog Log(SoundScene s) => s.Engine.GetSystem<HapticsLog>();

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void TheStoredSwitch_GatesEveryImpactHaptic_AndOnlyOneMeansOn(int? stored, bool on)
    {
        using var s = new SoundScene(p =>
        {
            if (stored is { } v)
                p.SetInt(VibrationController.PreferenceKey, v);
        });
        var (_, onFace, offFace) = Button(s);
        Assert.Equal((on, on, !on), (Vibration.vibrationEnabled, onFace.ActiveSelf, offFace.ActiveSelf));

        s.Run(0.3);
        s.Manager.PlayClickSound();
        s.Manager.PlayCarLandingSound();
        s.Manager.PlayCharacterHitSound(s.NewSource());
        Vibration.Haptic(HapticType.Success);
        HapticType[] played = on ? [HapticType.Selection, HapticType.SoftImpact, HapticType.LightImpact, HapticType.Success] : [];
        Assert.Equal(played, Log(s).Recent.Select(e => e.Type));
        Assert.All(Log(s).Recent, e => Assert.Equal((HapticEventKind.Predefined, false, -1), (e.Kind, e.AlsoRumble, e.ControllerId)));
    }

    [Fact]
    public void HapticsBeforeAnyVibrationButton_AreDropped()
    {
        using var s = new SoundScene();
        s.Run(0.3);
        s.Manager.PlayClickSound();
        Vibration.Haptic(HapticType.LightImpact);
        Vibration.ContinuousHaptic(1f, 1f, 0.5f);
        Assert.False(Vibration.vibrationEnabled);
        Assert.Empty(Log(s).Recent);
    }

    [Fact]
    public void TheButton_TogglesTheFaces_AndSavesAtOnce()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sound-tests", Guid.NewGuid().ToString("N"));
        using (var s = new SoundScene(p => p.SetInt(VibrationController.PreferenceKey, 0), dataDir: dir))
        {
            var (button, on, off) = Button(s);
            button.ChangeVibrationEnabled();
            Assert.Equal((true, true, false), (Vibration.vibrationEnabled, on.ActiveSelf, off.ActiveSelf));
            using var reader = new PreferenceStore(dir);
            Assert.Equal(1, reader.GetInt(VibrationController.PreferenceKey));

            button.ChangeVibrationEnabled();
            Assert.Equal((false, false, true), (Vibration.vibrationEnabled, on.ActiveSelf, off.ActiveSelf));
            Assert.Equal(0, s.Engine.Preferences.GetInt(VibrationController.PreferenceKey));
        }
    }

    [Fact]
    public void TheSwitch_OutlivesALevelWithoutAButton()
    {
        using var s = new SoundScene();
        var (button, _, _) = Button(s);
        button.SceneObject.Destroy();
        s.Engine.RunFrame(SoundScene.Frame);
        Vibration.Haptic(HapticType.Selection);
        Assert.Single(Log(s).Recent);
    }

    [Fact]
    public void ContinuousHaptics_FollowTheSwitch_ButStoppingAlwaysReachesTheDevice()
    {
        using var s = new SoundScene(p => p.SetInt(VibrationController.PreferenceKey, 0));
        Button(s);
        Vibration.ContinuousHaptic(0.4f, 0.6f, 1f, fullIntensity: false);
        Vibration.StopContinuousHaptic();
        Assert.Equal([HapticEventKind.ContinuousStop], Log(s).Recent.Select(e => e.Kind));

        Vibration.vibrationEnabled = true;
        Vibration.ContinuousHaptic(0.4f, 0.6f, 1f, fullIntensity: false);
        var start = Log(s).Recent.Last();
        Assert.Equal((HapticEventKind.ContinuousStart, 0.4f, 0.6f, 1f), (start.Kind, start.Intensity, start.Sharpness, start.Duration));
        Assert.True(Log(s).IsContinuousPlaying);
        s.Run(1.1);
        Assert.False(Log(s).IsContinuousPlaying);
    }

    [Fact]
    public void AdvancedVibration_PlaysTheFirstPresetOfItsType_WhateverTheSwitch()
    {
        using var s = new SoundScene();
        var vibration = s.Engine.CreateObject("Vibration").AddComponent<Vibration>();
        vibration.vibrationPresets = new VibrationPresets
        {
            vibrationPresets =
            [
                new() { Type = Vibration.VibrationType.Fail, WaveFormAsset = new() { timings = [0, 500], amplitudes = [0, 51] } },
                new() { Type = Vibration.VibrationType.Fail, WaveFormAsset = new() { timings = [0, 100], amplitudes = [0, 255] } },
            ],
        };
        vibration.PlayAdvancedVibration(Vibration.VibrationType.Fail);
        var e = Assert.Single(Log(s).Recent);
        Assert.Equal((HapticEventKind.Advanced, HapticType.LightImpact, 0.2f, 0.5f), (e.Kind, e.Type, e.Intensity, e.Duration));
        Assert.Equal([0L, 500L], e.Timings!);

        Assert.Throws<InvalidOperationException>(() => vibration.PlayAdvancedVibration(Vibration.VibrationType.Win));
    }

    [Fact]
    public void TheBuiltInPresets_HoldOneItemPerType_WithValidPatterns()
    {
        var presets = VibrationPresets.CreateDefault().vibrationPresets;
        Assert.Equal(Enum.GetValues<Vibration.VibrationType>(), presets.Select(p => p.Type));
        foreach (var item in presets)
        {
            using var pattern = JsonDocument.Parse(item.AHAPFile);
            Assert.NotEmpty(pattern.RootElement.GetProperty("Pattern").EnumerateArray());
            Assert.Equal(item.WaveFormAsset.timings.Length, item.WaveFormAsset.amplitudes.Length);
            Assert.Equal(item.RumbleWaveFormAsset.timings.Length, item.RumbleWaveFormAsset.highFrequencyAmplitudes.Length);
        }
    }
}
