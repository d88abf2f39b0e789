using Platform.Audio;

namespace Game.Tests.Audio;

/// <summary>A silent device that also notes every voice it opens: each play and one-shot opens one.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly SilentAudioDevice inner = new();

    public List<string> Opened { get; } = new();

    /// <summary>Every voice opened, with the last volume it was given.</summary>
    public List<Voice> Voices { get; } = new();

    public bool IsAvailable => false;

    public IAudioVoice OpenVoice(AudioClip clip)
    {
        Opened.Add(clip.Name);
        var voice = new Voice(inner.OpenVoice(clip));
        Voices.Add(voice);
        return voice;
    }

    public sealed class Voice(IAudioVoice inner) : IAudioVoice
    {
        public float Volume { get; private set; } = 1f;

        public AudioClip Clip => inner.Clip;

        public bool Loop => inner.Loop;

        public void SetLoop(bool loop, double now) => inner.SetLoop(loop, now);

        public void Play(double now) => inner.Play(now);

        public void Stop() => inner.Stop();

        public void SetVolume(float volume)
        {
            Volume = volume;
            inner.SetVolume(volume);
        }

        public void SetPitch(float pitch, double now) => inner.SetPitch(pitch, now);

        public bool IsPlaying(double now) => inner.IsPlaying(now);

        public double Position(double now) => inner.Position(now);

        public void Tick(double now) => inner.Tick(now);

        public void Dispose() => inner.Dispose();
    }

    public void Dispose() => inner.Dispose();
}
