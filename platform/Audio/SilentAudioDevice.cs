namespace Platform.Audio;

/// <summary>
/// No sound card: every voice plays silently and takes its clip's length divided by its pitch,
/// so the game sees sounds start and end as it would with sound.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;

    public IAudioVoice OpenVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new SilentVoice(clip);
    }

    public void Dispose()
    {
    }

    private sealed class SilentVoice(AudioClip clip) : IAudioVoice
    {
        private readonly PlaybackClock clock = new(clip.Length);

        public AudioClip Clip { get; } = clip;

        public bool Loop => clock.Loop;

        public void SetLoop(bool loop, double now) => clock.SetLoop(loop, now);

        public void Play(double now) => clock.Start(now);

        public void Stop() => clock.Stop();

        public void SetVolume(float volume)
        {
        }

        public void SetPitch(float pitch, double now) => clock.SetPitch(pitch, now);

        public bool IsPlaying(double now) => clock.IsPlaying(now);

        public double Position(double now) => clock.Position(now);

        public void Tick(double now)
        {
        }

        public void Dispose() => clock.Stop();
    }
}
