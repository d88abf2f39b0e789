using Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>A silent device that remembers what each voice was last told.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly SilentAudioDevice inner = new();

    public List<Voice> Voices { get; } = new();

    public bool IsAvailable => false;

    public IAudioVoice OpenVoice(AudioClip clip)
    {
        var voice = new Voice(inner.OpenVoice(clip));
        Voices.Add(voice);
        return voice;
    }

    public void Dispose()
    {
    }

    internal sealed class Voice(IAudioVoice inner) : IAudioVoice
    {
        public float Volume { get; private set; } = float.NaN;

        public bool IsDisposed { get; private set; }

        public AudioClip Clip => inner.Clip;

        public bool Loop => inner.Loop;

        public void SetLoop(bool loop, double now) => inner.SetLoop(loop, now);

        public void Play(double now) => inner.Play(now);

        public void Stop() => inner.Stop();

        public void SetVolume(float volume) => Volume = volume;

        public void SetPitch(float pitch, double now) => inner.SetPitch(pitch, now);

        public bool IsPlaying(double now) => inner.IsPlaying(now);

        public double Position(double now) => inner.Position(now);

        public void Tick(double now) => inner.Tick(now);

        public void Dispose()
        {
            IsDisposed = true;
            inner.Dispose();
        }
    }
}
