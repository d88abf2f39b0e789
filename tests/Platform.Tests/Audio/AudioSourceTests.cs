using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    private const double Frame = 1.0 / 60.0;

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void SinglePlay_LastsTheClipLengthOverPitch_InRealTime_EvenInSlowMotion(float pitch, float seconds)
    {
        using var engine = Some.Engine();
        engine.Time.TimeScale = 0.4f;
        var source = Some.Source(engine, Some.Sine(1f));
        source.Pitch = pitch;

        source.Play();
        engine.RunFrames((int)(seconds * 60) - 3, Frame);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.9f * (seconds - 0.05f) * pitch, 1f);

        engine.RunFrames(6, Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void LoopingPlay_KeepsPlayingPastItsLength_UntilStopped()
    {
        using var engine = Some.Engine();
        var source = Some.Source(engine, Some.Sine(0.5f));
        source.Loop = true;

        source.Play();
        engine.RunFrames(5 * 60 + 15, Frame);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.2f, 0.3f);

        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void TurningLoopOff_EndsThePlayAtTheEndOfTheCurrentPass()
    {
        using var engine = Some.Engine();
        var source = Some.Source(engine, Some.Sine(1f));
        source.Loop = true;
        source.Play();
        engine.RunFrames(150, Frame);

        source.Loop = false;
        engine.RunFrames(25, Frame);
        Assert.True(source.IsPlaying);
        engine.RunFrames(10, Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShots_OverlapOnOneSource_AndStopEndsThemAll()
    {
        using var engine = Some.Engine();
        var source = Some.Source(engine);
        source.PlayOneShot(Some.Sine(0.5f));
        source.PlayOneShot(Some.Sine(1f));
        source.PlayOneShot(Some.Sine(0.5f));

        engine.RunFrames(45, Frame);
        Assert.True(source.IsPlaying);
        engine.RunFrames(20, Frame);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(Some.Sine(1f));
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DisablingOrDestroying_StopsWhatPlays_AndReenablingPlaysOnAwake()
    {
        using var engine = Some.Engine();
        var source = Some.Source(engine, Some.Sine(1f));
        source.Loop = true;
        source.Play();

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        Assert.True(source.IsPlaying);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.PlayOnAwake = false;
        source.SceneObject.SetActive(true);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(Some.Sine(1f));
        source.Play();
        engine.Destroy(source.SceneObject);
        engine.RunFrame(Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ChangingTheClip_StopsThePlayOfTheOldOne()
    {
        using var engine = Some.Engine();
        var source = Some.Source(engine, Some.Sine(1f));
        source.Play();

        source.Clip = Some.Sine(1f);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DeviceVolume_IsVolumeTimesShotScaleTimesMixer_AndFollowsTheMixerEveryFrame()
    {
        var device = new RecordingAudioDevice();
        using var engine = Some.Engine(device);
        var mixer = new AudioMixer("Main", masterVolumeParameter: "Volume");
        var source = Some.Source(engine, Some.Sine(2f));
        source.OutputGroup = mixer.AddGroup("Game", volumeParameter: "volume");
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(Some.Sine(2f), 0.4f);
        var (clip, shot) = (device.Voices[0], device.Voices[1]);
        Assert.Equal((0.5f, 0.2f), (clip.Volume, shot.Volume));

        mixer.SetFloat("volume", -6f);
        engine.RunFrame(Frame);
        Assert.Equal(0.25f, clip.Volume, 2);
        Assert.Equal(0.1f, shot.Volume, 2);

        mixer.SetFloat("Volume", -80f);
        engine.RunFrame(Frame);
        Assert.Equal((0f, 0f), (clip.Volume, shot.Volume));
        Assert.True(source.IsPlaying);

        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void FinishedOneShots_GiveTheirVoicesBack()
    {
        var device = new RecordingAudioDevice();
        using var engine = Some.Engine(device);
        var source = Some.Source(engine);
        source.PlayOneShot(Some.Sine(0.1f));

        engine.RunFrames(10, Frame);

        Assert.True(device.Voices.Single().IsDisposed);
    }

    [Fact]
    public void SourcesWithoutAClipOrWithOddSettings_PlayNothing_AndNeverThrow()
    {
        using var engine = Some.Engine();
        var source = Some.Source(engine);
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);

        source.Clip = AudioClip.FromSamples("empty", [], 1, 8000);
        source.Pitch = float.NaN;
        source.Volume = float.NaN;
        source.Priority = 1000;
        source.Play();
        source.PlayOneShot(source.Clip, float.NaN);
        engine.RunFrame(Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal(256, source.Priority);

        // At pitch 0 a sound holds its place instead of ending.
        source.Clip = Some.Sine(0.1f);
        source.Pitch = 0f;
        source.Play();
        engine.RunFrames(30, Frame);
        Assert.True(source.IsPlaying);
        source.Pitch = -1f;
        engine.RunFrames(30, Frame);
        Assert.True(source.IsPlaying);
        source.Pitch = 1f;
        engine.RunFrames(10, Frame);
        Assert.False(source.IsPlaying);
    }
}
