using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class AudioMixerTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6f, 1.995f)]
    [InlineData(-79.9f, 0.0001f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void DecibelsToGain_IsTenToTheDbOverTwenty_AndSilentFromMinusEighty(float decibels, float gain) =>
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 3);

    [Fact]
    public void Parameters_AreKnownOnlyOnceExposed_AndStartAtZeroDecibels()
    {
        var mixer = new AudioMixer("Main", masterVolumeParameter: "Volume");
        mixer.AddGroup("Game", volumeParameter: "volume");

        Assert.True(mixer.GetFloat("volume", out var initial));
        Assert.Equal(0f, initial);
        Assert.True(mixer.SetFloat("Volume", -80f));
        Assert.True(mixer.GetFloat("Volume", out var set));
        Assert.Equal(-80f, set);

        Assert.False(mixer.SetFloat("VOLUME", -10f));
        Assert.False(mixer.GetFloat("Music", out var unknown));
        Assert.Equal(0f, unknown);
    }

    [Fact]
    public void GroupAttenuation_MultipliesItsOwnVolumeWithEveryParentsVolume()
    {
        var mixer = new AudioMixer("Main", masterVolumeParameter: "Volume");
        var game = mixer.AddGroup("Game", volumeParameter: "volume");
        var effects = mixer.AddGroup("Effects", parent: game);

        mixer.SetFloat("volume", -6f);
        Assert.Equal(0.501f, effects.Attenuation, 3);

        mixer.SetFloat("Volume", -6f);
        Assert.Equal(0.251f, effects.Attenuation, 3);
        Assert.Equal(0.501f, mixer.Master.Attenuation, 3);

        mixer.SetFloat("Volume", -80f);
        Assert.Equal(0f, effects.Attenuation);
    }
}
